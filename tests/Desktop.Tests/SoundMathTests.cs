/*
 * Checks the arithmetic that turns mixer levels into loudness, and float samples into 16-bit
 * values and a WAV byte array. The tests call static functions of MixerLevels and Pcm and share no
 * state, so their order does not matter. The loudness cases build on the decibel cases: each level
 * becomes a linear gain before it is multiplied in.
 */
using System.Buffers.Binary;
using Tarvo.Desktop.Window;

namespace Tarvo.Desktop.Tests;

/// Mixer levels and sample conversion, without a sound device.
public sealed class SoundMathTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DecibelsBecomeLinearGainAndMinus80IsSilence(float db, float gain) =>
        Assert.Equal(gain, MixerLevels.Linear(db), 0.00001f);

    /// <summary>
    /// In the "ui" row a group that is neither music nor effects takes the effects level: -20 dB is
    /// 0.1, times 0.5 gives 0.05. The "Music" row shows that case is ignored: 0.5 * 0.5 = 0.25. A
    /// master of +12 dB still ends at 1.
    /// </summary>
    [Theory]
    // master, music, effects (null: not set), group, request volume, expected loudness
    [InlineData(null, null, null, "effects", 0.8f, 0.8f)]
    [InlineData(-6.0206f, null, null, "music", 1f, 0.5f)]
    [InlineData(null, -6.0206f, 0f, "music", 1f, 0.5f)]
    [InlineData(null, -6.0206f, 0f, "effects", 1f, 1f)]
    [InlineData(null, 0f, -20f, "ui", 0.5f, 0.05f)]
    [InlineData(-6.0206f, -6.0206f, null, "Music", 1f, 0.25f)]
    [InlineData(-80f, 0f, 0f, "music", 1f, 0f)]
    [InlineData(null, -80f, 0f, "effects", 0.7f, 0.7f)]
    [InlineData(12f, null, null, "effects", 1f, 1f)]
    public void ASoundIsItsVolumeTimesItsGroupTimesMaster(float? master, float? music, float? effects, string group, float volume, float expected)
    {
        // A null level stays out of the dictionary instead of being stored as 0 dB, so these rows
        // cover the missing key, which must count as full gain.
        var levels = new Dictionary<string, float>();
        if (master is { } m) levels["MasterVolume"] = m;
        if (music is { } mu) levels["MusicVolume"] = mu;
        if (effects is { } e) levels["EffectsVolume"] = e;

        Assert.Equal(expected, MixerLevels.Volume(levels, group, volume), 0.0001f);
    }

    /// <summary>
    /// The scale is 32767 both ways, so -1 gives -32767, not -32768. Half is 16383.5 and comes out
    /// as 16384.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void SamplesBecome16BitAndLoudOnesClip(float sample, short pcm) => Assert.Equal(pcm, Pcm.ToInt16(sample));

    [Fact]
    public void AWavFileCarriesMonoSixteenBitSamplesAtTheClipsRate()
    {
        var wav = Pcm.ToWav(new[] { 0f, 1f, -1f }, 22050);

        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own tag and size field: 50 - 8 = 42.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes on one channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples start at byte 44, so the second one, 1f, is at 46.
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
    }
}
