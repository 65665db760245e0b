using System.Buffers.Binary;

namespace Tarvo.Desktop.Window;

/// Converts the game's float samples to 16-bit PCM for the sound device.
public static class Pcm
{
    /// 16-bit samples of floats in [-1, 1]; values outside are clipped, NaN is silence.
    public static short[] ToInt16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = ToInt16(samples[i]);
        return pcm;
    }

    /// One 16-bit sample of a float.
    public static short ToInt16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }

    /// A mono 16-bit WAV file of the samples.
    public static byte[] ToWav(ReadOnlySpan<float> samples, int sampleRate)
    {
        const int header = 44;
        var data = samples.Length * 2;
        var wav = new byte[header + data];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(header + i * 2)..], ToInt16(samples[i]));
        return wav;
    }
}
