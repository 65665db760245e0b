namespace Tarvo.Engine.Rendering;

/// RGBA8 pixels, row 0 at the top.
public sealed class ImageData
{
    /// Wraps <paramref name="rgba"/> (4 bytes per pixel, rows top to bottom) without copying.
    public ImageData(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{width}x{height} image needs {(long)width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// An image whose pixels are read the first time they are asked for (from the baked content), so that pictures
    /// of scenes not yet played cost nothing at start-up. <paramref name="read"/> must give width × height × 4 bytes.
    public ImageData(int width, int height, Func<byte[]> read)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ArgumentNullException.ThrowIfNull(read);
        Width = width;
        Height = height;
        _read = read;
    }

    private byte[]? _rgba;
    private readonly Func<byte[]>? _read;

    /// Whether the pixels are in memory (false until a picture read on demand is first asked for).
    public bool Loaded => _rgba is not null;

    /// Width in pixels.
    public int Width { get; }

    /// Height in pixels.
    public int Height { get; }

    /// The pixel bytes: R, G, B, A per pixel, row-major from the top-left.
    public byte[] Rgba => _rgba ?? Read();

    private byte[] Read()
    {
        var pixels = _read!();
        if (pixels.Length != (long)Width * Height * 4)
            throw new InvalidOperationException($"{Width}x{Height} image read {pixels.Length} bytes, needs {(long)Width * Height * 4}");
        // Two threads asking at once both read; the first copy is kept.
        return Interlocked.CompareExchange(ref _rgba, pixels, null) ?? pixels;
    }

    /// The pixel at (x, y) as 0xRRGGBBAA.
    public uint GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} image");
        int i = (y * Width + x) * 4;
        return ((uint)Rgba[i] << 24) | ((uint)Rgba[i + 1] << 16) | ((uint)Rgba[i + 2] << 8) | Rgba[i + 3];
    }

    /// Writes the pixel at (x, y) from 0xRRGGBBAA.
    public void SetPixel(int x, int y, uint rgba)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} image");
        int i = (y * Width + x) * 4;
        Rgba[i] = (byte)(rgba >> 24);
        Rgba[i + 1] = (byte)(rgba >> 16);
        Rgba[i + 2] = (byte)(rgba >> 8);
        Rgba[i + 3] = (byte)rgba;
    }
}
