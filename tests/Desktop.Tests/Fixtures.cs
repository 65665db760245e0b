using Raylib_cs;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;

namespace Tarvo.Desktop.Tests;

/// Small runtimes, windows and pictures for the window tests.
internal static class Fixtures
{
    /// Where the tests' screenshots go.
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "tarvo-desktop-tests");

    /// A runtime with nothing loaded, whose log lines are collected.
    public static GameRuntime Runtime(List<string>? lines = null)
    {
        var log = new Log();
        if (lines is not null) log.Written += (level, message) => lines.Add($"{level}: {message}");
        return new GameRuntime(PreferenceStore.InMemory(log), log);
    }

    /// Opens a hidden, muted window; fails the test (not skips it) when there is no display.
    public static RaylibHost Open(GameRuntime runtime, int width = 1280, int height = 800, bool hidden = true)
    {
        Assert.True(RaylibHost.DisplayAvailable(out var reason), reason);
        FakeDevices.KeepServerUp();
        return new RaylibHost(runtime, new HostOptions(width, height, Hidden: hidden, Silent: true, Uncapped: true));
    }

    /// A solid image.
    public static ImageData Solid(int w, int h, uint rgba)
    {
        var img = new ImageData(w, h, new byte[w * h * 4]);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) img.SetPixel(x, y, rgba);
        return img;
    }

    /// A 4x4 image with a colour per quarter: red top-left, green top-right, blue bottom-left, yellow bottom-right.
    public static ImageData Quarters()
    {
        var img = new ImageData(4, 4, new byte[64]);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                img.SetPixel(x, y, (x < 2, y < 2) switch
                {
                    (true, true) => Red, (false, true) => Green, (true, false) => Blue, _ => Yellow,
                });
        return img;
    }

    public const uint Red = 0xFF0000FF, Green = 0x00FF00FF, Blue = 0x0000FFFF, Yellow = 0xFFFF00FF;

    /// Draws the runtime's list into the window and reads the saved screenshot back.
    public static Picture Shot(RaylibHost host, string name)
    {
        var path = Path.Combine(ShotFolder, name + ".png");
        Assert.True(host.Draw(path), "the screenshot was not saved");
        return Picture.Load(path);
    }

    /// A world sprite of a whole texture.
    public static DrawCommand WorldSprite(int texture, int texW, int texH, float x, float y, float w, float h,
        float pivotX = 0f, float pivotY = 0f, bool flip = false, float rotation = 0f, uint color = 0xFFFFFFFF) => new()
    {
        Kind = DrawKind.Sprite, Space = DrawSpace.World, TextureId = texture, SrcW = texW, SrcH = texH,
        X = x, Y = y, W = w, H = h, PivotX = pivotX, PivotY = pivotY, FlipX = flip, Rotation = rotation, Color = color,
    };

    /// A screen rectangle of a colour.
    public static DrawCommand ScreenRect(float x, float y, float w, float h, uint color) => new()
    {
        Kind = DrawKind.Rect, Space = DrawSpace.Screen, X = x, Y = y, W = w, H = h, Color = color,
    };
}

/// The pixels of a saved screenshot, as 0xRRGGBBAA.
internal sealed class Picture
{
    private readonly uint[] _pixels;

    private Picture(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// Reads a picture file.
    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} could not be read");
            var pixels = new uint[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
                }
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// The colour at a pixel without its alpha, as 0xRRGGBB.
    public uint Rgb(int x, int y) => _pixels[y * Width + x] >> 8;

    /// Every pixel of a region whose colour passes a test.
    public int Count(int x0, int y0, int x1, int y1, Func<uint, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(Rgb(x, y))) n++;
        return n;
    }

    /// The smallest box (left, top, right, bottom; inclusive) around the pixels that pass a test, or null.
    public (int L, int T, int R, int B)? Box(Func<uint, bool> test)
    {
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (test(Rgb(x, y)))
                {
                    l = Math.Min(l, x);
                    t = Math.Min(t, y);
                    r = Math.Max(r, x);
                    b = Math.Max(b, y);
                }
        return r < 0 ? null : (l, t, r, b);
    }

    /// Which pixels of a region pass a test, row by row.
    public bool[] Mask(int x0, int y0, int w, int h, Func<uint, bool> test)
    {
        var mask = new bool[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) mask[y * w + x] = test(Rgb(x0 + x, y0 + y));
        return mask;
    }
}
