/*
 * Checks when a rewarded advertisement pays coins, how many, and on which thread. The menu's
 * AñadirMonedas sets caso to 1 and asks Ads.Manager to show the loaded advertisement;
 * WatchAndClose then lets it run for the given seconds and closes it. An earned reward is logged
 * with the network's amount, but the coins paid are the menu's MonedasDeLaRecompensa, and only if
 * caso is not zero. Most tests deliver events instantly within stepped frames; the last uses
 * threaded delivery and has to wait in real time.
 */
using Tarvo.Engine.Ads;
using Tarvo.Engine.Core;

namespace Tarvo.Game.Tests.Friends;

public class RewardedCoinsTests
{
    [Fact]
    public void Watching_to_the_end_pays_the_menus_reward_once_whatever_the_network_reports_with_the_four_lines()
    {
        // The network's 7.5 gemas differ from the menu's reward on purpose, so the balance shows
        // which of the two was paid.
        var h = Ads.Menu(Ads.Instant(amount: 7.5, type: "gemas"));
        Assert.Equal(new[] { "HandleRewardedAdLoaded event received" }, h.AdLines());
        var reward = h.Menu().MonedasDeLaRecompensa;
        // Ruling out 7 matters because 7.5 cut to a whole number would otherwise look like a
        // correct payment.
        Assert.True(reward > 0 && reward != 7);

        h.RunScript("1 m\n");
        Assert.Equal(1, h.Menu().caso);
        h.WatchAndClose(5.1f);

        Assert.Equal(reward, GameManager.singleton!.monedas);
        Assert.Equal(reward, h.Prefs.GetInt("monedas"));
        // The order counts: the reward is reported before the closing.
        Assert.Equal(new[]
        {
            "HandleRewardedAdLoaded event received",
            "HandleRewardedAdOpening event received",
            "HandleRewardedAdRewarded event received for 7.5 gemas",
            "HandleRewardedAdClosed event received",
        }, h.AdLines());

        // The only advertisement has been used, so pressing the control again opens nothing and
        // the balance stays as it is.
        h.Run(60);
        h.RunScript("1 m\n30\n");
        Assert.False(h.Runtime.Ads.Overlay.Showing, "a shown advertisement is not shown again");
        Assert.Equal(reward, GameManager.singleton.monedas);
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Fact]
    public void A_menu_reward_left_at_zero_adds_nothing()
    {
        var h = Ads.Menu(Ads.Instant());
        // Starting from 12 shows that a zero reward leaves both the balance and the stored value
        // untouched, even though the network reports 10.
        GameManager.singleton!.AddScore(12);
        h.Menu().MonedasDeLaRecompensa = 0;
        h.Menu().AñadirMonedas();
        h.WatchAndClose(5.1f);
        Assert.Contains("HandleRewardedAdRewarded event received for 10 monedas", h.AdLines());
        Assert.Equal(12, GameManager.singleton.monedas);
        Assert.Equal(12, h.Prefs.GetInt("monedas"));
    }

    [Fact]
    public void Closing_before_the_countdown_ends_earns_nothing()
    {
        var h = Ads.Menu(Ads.Instant());
        h.Menu().AñadirMonedas();
        // Three seconds are too short, whereas the 5.1 s of the other tests earn the reward. The
        // closing is still reported.
        h.WatchAndClose(3f);
        Assert.Equal(0, GameManager.singleton!.monedas);
        Assert.DoesNotContain(h.AdLines(), l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        Assert.Contains("HandleRewardedAdClosed event received", h.AdLines());
    }

    [Fact]
    public void An_earned_reward_while_caso_is_zero_is_logged_but_pays_nothing()
    {
        var h = Ads.Menu(Ads.Instant(amount: 10));
        Assert.Equal(0, h.Menu().caso);
        // Shown through the manager directly, so the menu never sets caso and the reward has
        // nothing to pay for.
        Ads.Manager.ShowRewardedAd();
        h.WatchAndClose(5.1f);
        Assert.Contains("HandleRewardedAdRewarded event received for 10 monedas", h.AdLines());
        Assert.Equal(0, GameManager.singleton!.monedas);
        // The key is missing altogether, so nothing was written, not even a zero.
        Assert.False(h.Prefs.HasKey("monedas"));
    }

    [Fact]
    public void With_no_advertisement_loaded_the_coins_control_does_nothing_and_the_next_earned_reward_still_pays()
    {
        // With a fill rate of 0 the request brings no advertisement, and no event is logged.
        var h = Ads.Menu(Ads.Instant(fillRate: 0));
        Assert.Empty(h.AdLines());
        Assert.False(Ads.Manager.Rewarded!.IsLoaded());

        // The control is off while nothing is loaded (the control's own test); the operation behind it does nothing.
        h.Menu().AñadirMonedas();
        h.Run(10);
        Assert.False(h.Runtime.Ads.Overlay.Showing);
        // caso stays at 1 although nothing was shown. That is why the advertisement shown further
        // down pays, even though it is started through the manager and not the menu.
        Assert.Equal(1, h.Menu().caso);
        Assert.Equal(0, GameManager.singleton!.monedas);
        Assert.False(h.Prefs.HasKey("monedas"));

        h.Runtime.Ads.Settings = h.Runtime.Ads.Settings with { FillRate = 1 };
        // Changing the settings loads nothing by itself; a new request is needed, and the frame
        // after it delivers the result.
        Ads.Manager.RequestRewardedAd();
        h.Run(1);
        Ads.Manager.ShowRewardedAd();
        h.WatchAndClose(5.1f);
        Assert.Equal(h.Menu().MonedasDeLaRecompensa, GameManager.singleton.monedas);
    }

    [Fact]
    public void Showing_before_the_load_has_finished_does_nothing()
    {
        // No frame has run yet, so the load is still pending when the advertisement is asked for;
        // the single frame below completes it.
        var h = new GameHarness("2-3-4-Jugadores", null, Ads.Instant());
        Ads.Manager.ShowRewardedAd();
        Assert.False(h.Runtime.Ads.Overlay.Showing);
        h.Run(1);
        Assert.True(Ads.Manager.Rewarded!.IsLoaded());
    }

    [Fact]
    public void An_earned_reward_raised_on_the_networks_own_thread_is_paid_once_on_the_game_thread_and_stored()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-ads-");
        try
        {
            var file = Path.Combine(dir.FullName, "progress.json");
            var prefs = new Tarvo.Engine.Storage.PreferenceStore(file, new Tarvo.Engine.Logging.Log());
            // h.Run is called from this thread, which makes it the game thread.
            var gameThread = Environment.CurrentManagedThreadId;
            var raisedOn = new List<int>();
            var paidOn = new List<int>();
            var h = new GameHarness("2-3-4-Jugadores", prefs, r =>
            {
                r.Ads.Settings = new AdSettings { Delivery = AdDelivery.Threaded, LoadDelaySeconds = 0.05f, AdSeconds = 1f };
                // The handler may run on the network's thread while the test reads the list, so
                // both sides take the lock. Only rewarded advertisements are recorded.
                r.Ads.RaisedOn += (ad, thread) => { if (ad is RewardedAdvert) lock (raisedOn) raisedOn.Add(thread); };
            });
            // Records the thread on which the reward line is written, which the test takes as the
            // thread of the payment.
            h.Log.Written += (_, line) => { if (line.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal)) paidOn.Add(Environment.CurrentManagedThreadId); };
            RunRealTime(h, () => Ads.Manager.Rewarded!.IsLoaded());

            h.Menu().AñadirMonedas();
            // Slightly longer than the AdSeconds of 1 set above, so the reward is earned.
            h.WatchAndClose(1.1f);
            RunRealTime(h, () => GameManager.singleton!.monedas != 0);
            // Extra rounds in real time give a second, late payment the chance to arrive and break
            // the checks below.
            for (var i = 0; i < 20; i++)
            {
                Thread.Sleep(5);
                h.Run(1);
            }

            var reward = h.Menu().MonedasDeLaRecompensa;
            Assert.Equal(reward, GameManager.singleton!.monedas);
            // Exactly one entry is expected, so this checks both the single payment and its
            // thread.
            Assert.Equal(new[] { gameThread }, paidOn);
            lock (raisedOn)
            {
                Assert.NotEmpty(raisedOn);
                Assert.DoesNotContain(gameThread, raisedOn);
            }
            // A new store on the same file shows that the coins reached the disk and not just the
            // store in memory.
            Assert.Equal(reward, new Tarvo.Engine.Storage.PreferenceStore(file, new Tarvo.Engine.Logging.Log()).GetInt("monedas"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Steps the game until done returns true, sleeping 5 ms before each frame so that the
    /// network's thread gets real time to answer. If done is true at once, no frame runs.
    /// </summary>
    private static void RunRealTime(GameHarness h, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            // Checked on each round, so a missing answer fails the test after ten seconds and does
            // not hang it.
            Assert.True(DateTime.UtcNow < until, "the network did not answer within 10 s");
            Thread.Sleep(5);
            h.Run(1);
        }
    }
}
