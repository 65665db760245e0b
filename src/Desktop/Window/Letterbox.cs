using System.Numerics;
using Tarvo.Engine.Rendering;

namespace Tarvo.Desktop.Window;

/// Where the virtual screen sits inside a window: in whole window pixels.
public readonly record struct ViewRect(int X, int Y, int Width, int Height);

/// Fits the virtual screen into a window of any size, keeping its aspect, with black bars on the spare sides.
public static class Letterbox
{
    /// The largest rectangle of the virtual screen's aspect that fits the window, centred, in whole pixels. With
    /// <paramref name="wholeScale"/> the scale is a whole number (every pixel drawn the same size), unless the window
    /// is smaller than the virtual screen, which is then fitted as it can be.
    public static ViewRect Fit(int windowWidth, int windowHeight, bool wholeScale = false)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return default;
        var scale = MathF.Min(windowWidth / (float)VirtualScreen.Width, windowHeight / (float)VirtualScreen.Height);
        if (wholeScale && scale >= 1f) scale = MathF.Floor(scale);
        var w = Math.Clamp((int)MathF.Round(VirtualScreen.Width * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(VirtualScreen.Height * scale), 1, windowHeight);
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// Turns a window pixel position into virtual pixels; points on the bars land outside 0..Width / 0..Height.
    /// A window of no size (minimised) gives (-1, -1), off the screen.
    public static Vector2 WindowToVirtual(float windowX, float windowY, int windowWidth, int windowHeight, bool wholeScale = false)
    {
        var r = Fit(windowWidth, windowHeight, wholeScale);
        if (r.Width <= 0 || r.Height <= 0) return new Vector2(-1f, -1f);
        return new Vector2(
            (windowX - r.X) * VirtualScreen.Width / r.Width,
            (windowY - r.Y) * VirtualScreen.Height / r.Height);
    }
}
