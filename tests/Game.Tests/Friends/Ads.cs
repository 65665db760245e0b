using Tarvo.Engine.Ads;
using Tarvo.Engine.Core;

namespace Tarvo.Game.Tests.Friends;

/// The friends menu with advertising settings chosen by the test.
public static class Ads
{
    /// Settings that decide at once: every load filled (or none), results at the start of the next frame.
    public static Action<GameRuntime> Instant(double fillRate = 1, double amount = 10, string type = "monedas", float seconds = 5f) =>
        r => r.Ads.Settings = new AdSettings
        {
            Delivery = AdDelivery.Instant, FillRate = fillRate, RewardAmount = amount, RewardType = type, AdSeconds = seconds,
        };

    /// The friends menu, with its advertisements loaded (or failed) and the coin text written.
    public static GameHarness Menu(Action<GameRuntime> setup, Tarvo.Engine.Storage.PreferenceStore? prefs = null,
        Tarvo.Engine.Storage.SettingsFile? desktop = null)
    {
        var h = new GameHarness("2-3-4-Jugadores", prefs, setup, desktop);
        h.Run(2);
        return h;
    }

    public static AdsManager Manager => AdsManager.singletonAds!;

    public static UiManagerZOVE Menu(this GameHarness h) => h.Find("UiManager").GetComponent<UiManagerZOVE>()!;

    /// Watches the advertisement on screen for <paramref name="seconds"/> of real time, then closes it with Escape.
    public static void WatchAndClose(this GameHarness h, float seconds)
    {
        Assert.True(h.Runtime.Ads.Overlay.Showing, "an advertisement is on screen");
        h.Run((int)MathF.Ceiling(seconds / GameHarness.FrameTime));
        h.RunScript("1 escape\n");
        Assert.False(h.Runtime.Ads.Overlay.Showing);
        h.Run(2);
    }

    public static List<string> AdLines(this GameHarness h) => h.Lines.Where(l => l.StartsWith("Handle", StringComparison.Ordinal)).ToList();
}
