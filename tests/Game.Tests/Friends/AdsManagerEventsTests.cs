/*
 * Checks how AdsManager passes advertisement results to listeners named in its scene events, and
 * how its content check reports bad listener names. To builds an event aimed at the object
 * "Oyente", so each test must create that object with a Listener on it before the event is raised
 * or checked. The first test drives a real interstitial through load, show, follow and close and
 * compares the order heard. The second swaps event fields by reflection and runs the check
 * directly.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Ui;
using Tarvo.Engine.Ads;

namespace Tarvo.Game.Tests.Friends;

public class AdsManagerEventsTests
{
    public sealed class Listener : Component
    {
        public List<string> heard = new();
        public void Loaded() => heard.Add("loaded");
        public void Failed() => heard.Add("failed");
        public void Opening() => heard.Add("opening");
        public void Closed() => heard.Add("closed");
        public void Leaving() => heard.Add("leaving");
    }

    private static SceneEvent To(string operation) =>
        new() { listeners = new[] { new SceneCall { target = "Oyente", component = nameof(Listener), operation = operation } } };

    [Theory]
    [InlineData(1.0, new[] { "loaded", "opening", "leaving", "closed" })]
    [InlineData(0.0, new[] { "failed" })]
    public void The_interstitials_events_reach_the_listeners_set_on_its_scene_events(double fill, string[] expected)
    {
        var h = Ads.Menu(Ads.Instant(fillRate: fill));
        var listener = h.Runtime.Lifecycle.CreateObject("Oyente").AddComponent<Listener>();
        var holder = h.Runtime.Lifecycle.CreateObject("OtroAds");
        // The menu's own AdsManager is alive, so this one destroys its holder as soon as it is
        // added, before a frame has run. The returned reference still loads, shows and raises
        // events.
        var ads = (AdsManager)holder.AddComponent(new AdsManager
        {
            OnAdLoadedEvent = To("Loaded"), OnAdFailedToLoadEvent = To("Failed"), OnAdOpeningEvent = To("Opening"),
            OnAdClosedEvent = To("Closed"), OnAdLeavingApplicationEvent = To("Leaving"),
        });
        Assert.True(holder.IsDestroyed, "a second instance destroys its own object");
        h.Run(1);

        ads.ShowInterstitialAd();
        if (fill > 0)
        {
            // A frame between showing and following puts "opening" ahead of "leaving" in the list.
            h.Run(1);
            h.Runtime.Ads.Overlay.Follow();
            h.Run(1);
            // Zero seconds means zero frames of watching: Escape closes the interstitial straight
            // away.
            h.WatchAndClose(0f);
        }
        else Assert.False(h.Runtime.Ads.Overlay.Showing);

        Assert.Equal(expected, listener.heard);
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// Each of the seven events is checked on its own: a listener naming an operation the listener lacks is reported
    /// under that event's name, and one that exists is not.
    [Theory]
    [InlineData(nameof(AdsManager.OnAdLoadedEvent))]
    [InlineData(nameof(AdsManager.OnAdFailedToLoadEvent))]
    [InlineData(nameof(AdsManager.OnAdOpeningEvent))]
    [InlineData(nameof(AdsManager.OnAdFailedToShowEvent))]
    [InlineData(nameof(AdsManager.OnUserEarnedRewardEvent))]
    [InlineData(nameof(AdsManager.OnAdClosedEvent))]
    [InlineData(nameof(AdsManager.OnAdLeavingApplicationEvent))]
    public void Every_event_of_the_advert_manager_has_its_listeners_checked(string eventName)
    {
        var h = Ads.Menu(Ads.Instant());
        h.Runtime.Lifecycle.CreateObject("Oyente").AddComponent<Listener>();
        var field = typeof(AdsManager).GetField(eventName)!;
        var problems = new List<string>();

        field.SetValue(Ads.Manager, To("Loaded"));
        ((IContentCheck)Ads.Manager).Check(h.Scene, problems.Add);
        // The list must still be empty here, since the same list is used for the broken listener
        // below.
        Assert.Empty(problems);

        field.SetValue(Ads.Manager, To("Nowhere"));
        ((IContentCheck)Ads.Manager).Check(h.Scene, problems.Add);
        Assert.Equal(eventName, Assert.Single(problems).Split('.')[0]);
    }
}
