using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Menus;

/// Presses the shipped scenes' controls the way a player does.
internal static class MenuSupport
{
    /// Holds a key for one frame, then lets it go for one frame.
    public static void Tap(this GameHarness h, string key)
    {
        h.Run(1, key);
        h.Run(1);
    }

    /// Presses and releases the control at a path, as a click does.
    public static void Click(this GameHarness h, string path)
    {
        var button = h.Find(path).GetComponent<UiButton>() ?? throw new Xunit.Sdk.XunitException($"'{path}' is not a control");
        Assert.True(button.IsActiveAndEnabled, $"'{path}' is not shown");
        button.Press();
        button.Release();
        h.Run(1);
    }

    /// Whether the object at a path is shown.
    public static bool Shown(this GameHarness h, string path) => h.Find(path).ActiveInHierarchy;

    /// The current time scale.
    public static float Scale(this GameHarness h) => h.Runtime.Clock.Scale;

    /// Frames that cover a span of game time at time scale 1.
    public static int Frames(float seconds) => (int)MathF.Ceiling(seconds / GameHarness.FrameTime);
}
