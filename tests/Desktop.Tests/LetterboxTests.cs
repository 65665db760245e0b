using Tarvo.Desktop.Window;

namespace Tarvo.Desktop.Tests;

/// Window pixels to virtual pixels through the letterbox, without a window.
public sealed class LetterboxTests
{
    [Theory]
    // window size, window point, virtual point
    [InlineData(1280, 800, 0f, 0f, 0f, 0f)]
    [InlineData(1280, 800, 640f, 400f, 640f, 400f)]
    [InlineData(2560, 1600, 2559f, 1599f, 1279.5f, 799.5f)]
    [InlineData(640, 400, 320f, 200f, 640f, 400f)]
    // Wider window: bars left and right, 1280x800 at 1024x640 from x = 128.
    [InlineData(1280, 640, 128f, 0f, 0f, 0f)]
    [InlineData(1280, 640, 640f, 320f, 640f, 400f)]
    [InlineData(1280, 640, 1152f, 640f, 1280f, 800f)]
    [InlineData(1280, 640, 64f, 320f, -80f, 400f)]
    // Taller window: bars above and below, 1280x800 at 1000x625 from y = 87.
    [InlineData(1000, 800, 500f, 87f, 640f, 0f)]
    [InlineData(1000, 800, 250f, 212f, 320f, 160f)]
    [InlineData(1000, 800, 500f, 20f, 640f, -85.76f)]
    [InlineData(1000, 800, 1000f, 712f, 1280f, 800f)]
    public void WindowPointsMapToVirtualPixels(int ww, int wh, float wx, float wy, float vx, float vy)
    {
        var v = Letterbox.WindowToVirtual(wx, wy, ww, wh);

        Assert.Equal(vx, v.X, 0.01f);
        Assert.Equal(vy, v.Y, 0.01f);
    }

    [Theory]
    [InlineData(0, 800)]
    [InlineData(1280, 0)]
    [InlineData(-5, -5)]
    public void AWindowOfNoSizePutsThePointerOffTheScreen(int ww, int wh)
    {
        var v = Letterbox.WindowToVirtual(10f, 10f, ww, wh);

        Assert.True(v.X < 0 && v.Y < 0);
        Assert.Equal(default, Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(1280, 800, 0, 0, 1280, 800)]
    [InlineData(1920, 1080, 096, 0, 1728, 1080)]
    [InlineData(1001, 800, 0, 87, 1001, 626)]
    [InlineData(641, 1000, 0, 299, 641, 401)]
    public void TheScreenFillsOneSideAndIsCentredOnTheOther(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new ViewRect(x, y, w, h), Letterbox.Fit(ww, wh));
    }
}
