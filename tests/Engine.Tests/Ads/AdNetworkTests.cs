/*
 * Exercises the simulated advertisements: loading, fill decisions, showing, rewards, destruction,
 * and the queue that brings work from other threads to the game thread. Most tests use instant
 * delivery, where a load is requested and one game frame is run before its result is checked. The
 * threaded test has to poll with RunUntil instead, because its answer depends on real time. The
 * recorder returned by Game counts game frames, which shows whether the game moved on or stood
 * still.
 */
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Ads;
using Tarvo.Engine.Core;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Ads;

public class AdNetworkTests
{
    /// <summary>
    /// The recorder is made inside the fixture's callback, and a lambda cannot capture an out
    /// parameter, so it passes through a local first. The settings are put in place before any test
    /// creates an advertisement.
    /// </summary>
    private static Fixture Game(AdSettings settings, out Recorder recorder)
    {
        Recorder? r = null;
        var f = Fixture.With(fx => r = fx.Record(fx.Object("Watcher"), "w"));
        f.Runtime.Ads.Settings = settings;
        recorder = r!;
        return f;
    }

    /// <summary>
    /// Runs frames until the condition holds, checking it before each one, so it stops right after
    /// the frame that fulfilled it. The limit is wall-clock time because a worker thread sets the
    /// pace; the short sleep leaves it room to finish.
    /// </summary>
    private static void RunUntil(Fixture f, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "no answer within 10 s");
            Thread.Sleep(5);
            f.Run();
        }
    }

    [Fact]
    public void A_threaded_load_is_raised_on_a_worker_thread_and_reaches_its_subscribers_at_the_start_of_a_game_frame()
    {
        var f = Game(new AdSettings { LoadDelaySeconds = 0.05f }, out var recorder);
        var raisedOn = -1;
        f.Runtime.Ads.RaisedOn += (_, thread) => raisedOn = thread;
        var ad = new RewardedAdvert(f.Runtime.Ads, "unit");
        var deliveredOn = -1;
        var framesBefore = -1;
        ad.Loaded += (_, _) =>
        {
            deliveredOn = Environment.CurrentManagedThreadId;
            framesBefore = recorder.frames;
        };

        ad.Load(new AdRequestBuilder().Build());
        f.Run();
        // One frame after the request the 0.05 s delay is still running, so the load must be
        // visibly pending.
        Assert.False(ad.IsLoaded());
        Assert.Equal(AdvertState.Loading, ad.State);
        var frames = recorder.frames;
        RunUntil(f, ad.IsLoaded);

        Assert.NotEqual(-1, raisedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, raisedOn);
        Assert.Equal(Environment.CurrentManagedThreadId, deliveredOn);
        // The subscriber ran before the recorder counted that same frame: if it saw 5, the count
        // is 6 once RunUntil stops.
        Assert.Equal(recorder.frames - 1, framesBefore);
        Assert.True(recorder.frames > frames);
    }

    /// <summary>
    /// The ends of the range leave nothing to chance, so exact counts can be expected without a
    /// seed.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 20)]
    public void The_fill_rate_decides_how_many_loads_find_an_advertisement(double fill, int filled)
    {
        var f = Game(new AdSettings { Delivery = AdDelivery.Instant, FillRate = fill }, out _);
        var ads = Enumerable.Range(0, 20).Select(i => new InterstitialAdvert(f.Runtime.Ads, "unit")).ToList();
        var failures = 0;
        foreach (var ad in ads)
        {
            ad.LoadFailed += (_, e) => { failures++; Assert.NotEqual("", e.Message); };
            ad.Load(new AdRequestBuilder().Build());
        }
        f.Run();
        Assert.Equal(filled, ads.Count(a => a.IsLoaded()));
        // Each load ends in exactly one of two ways, so loaded and failed add up to 20.
        Assert.Equal(20 - filled, failures);
    }

    [Fact]
    public void A_seed_makes_the_same_fill_decisions_every_run()
    {
        // Builds a new game for each call, so that equal results come from the seed and not from
        // shared state.
        bool[] Decisions(int seed)
        {
            var f = Game(new AdSettings { Delivery = AdDelivery.Instant, FillRate = 0.5, Seed = seed }, out _);
            var ads = Enumerable.Range(0, 40).Select(_ => new RewardedAdvert(f.Runtime.Ads, "unit")).ToList();
            foreach (var ad in ads) ad.Load(new AdRequestBuilder().Build());
            f.Run();
            return ads.Select(a => a.IsLoaded()).ToArray();
        }
        var first = Decisions(7);
        Assert.Equal(first, Decisions(7));
        // A mix of both outcomes proves the comparison above was not between two uniform lists.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void While_an_advertisement_shows_the_game_stands_still_and_goes_on_after_it_closes()
    {
        var f = Game(new AdSettings { Delivery = AdDelivery.Instant, AdSeconds = 1f }, out var recorder);
        // Due after 0.1 s of game time, so it would fire during the advertisement if the clock
        // kept running.
        recorder.Schedule("Ping", 0.1f);
        var ad = new InterstitialAdvert(f.Runtime.Ads, "unit");
        var events = new List<string>();
        ad.Opening += (_, _) => events.Add("opening");
        ad.Closed += (_, _) => events.Add("closed");
        ad.Load(new AdRequestBuilder().Build());
        f.Run();
        ad.Show();
        // Taken after Show, so any later difference is progress made while the advertisement is
        // up.
        var frames = recorder.frames;
        var now = f.Runtime.Clock.Now;
        var drawn = new CountingPass();
        f.Runtime.DrawPasses.Add(drawn);
        f.Runtime.Drawing = true;

        // 65 frames outlast the one-second advertisement, yet it stays open until the player
        // closes it.
        f.Run(65);
        Assert.Equal(65, drawn.Runs); // the advertisement on top is drawn afresh every frame while the game stands still
        Assert.Equal(frames, recorder.frames);
        Assert.Equal(now, f.Runtime.Clock.Now);
        Assert.Empty(f.CallsOf("w.ping"));
        Assert.Equal(new[] { "opening" }, events);
        Assert.True(f.Runtime.Ads.Overlay.WatchedToEnd);

        // Escape is held for one frame and then released; the ten frames after that give the
        // delayed ping time to arrive.
        f.Hold(true, "escape");
        f.Run();
        f.Hold(false, "escape");
        f.Run(10);
        Assert.False(f.Runtime.Ads.Overlay.Showing);
        Assert.Equal(new[] { "opening", "closed" }, events);
        Assert.True(recorder.frames > frames);
        Assert.Single(f.CallsOf("w.ping"));
        // Showing uses the advertisement up; another show needs another load.
        Assert.False(ad.IsLoaded());
    }

    // seconds watched before closing, whether the reward is earned
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.2f, true)]
    public void A_rewarded_advertisement_earns_its_reward_only_when_watched_to_the_end(float watched, bool earned)
    {
        var f = Game(new AdSettings { Delivery = AdDelivery.Instant, AdSeconds = 1f, RewardAmount = 3, RewardType = "gold" }, out _);
        var ad = new RewardedAdvert(f.Runtime.Ads, "unit");
        var events = new List<string>();
        ad.RewardEarned += (_, r) => events.Add($"earned {r.Amount} {r.Type}");
        ad.Closed += (_, _) => events.Add("closed");
        ad.Load(new AdRequestBuilder().Build());
        f.Run();
        ad.Show();
        // Rounds up to whole frames so that at least the wanted time is watched. The advertisement
        // lasts 1 s: 0.5 s falls short and 1.2 s goes past the end.
        f.Run((int)MathF.Ceiling(watched / Fixture.Frame));
        f.Runtime.Ads.Overlay.Close();
        f.Run();
        // The order counts too: the reward is raised before the closing.
        Assert.Equal(earned ? new[] { "earned 3 gold", "closed" } : new[] { "closed" }, events);
    }

    [Fact]
    public void A_destroyed_interstitial_cannot_be_shown_and_raises_nothing_more()
    {
        var f = Game(new AdSettings { Delivery = AdDelivery.Instant }, out _);
        var ad = new InterstitialAdvert(f.Runtime.Ads, "unit");
        var loaded = 0;
        ad.Loaded += (_, _) => loaded++;
        ad.Load(new AdRequestBuilder().Build());
        // Destroyed after the request but before the frame that would deliver its result, so the
        // pending answer must be dropped. The later Show must do nothing and not throw.
        ad.Destroy();
        f.Run();
        ad.Show();
        Assert.Equal(0, loaded);
        Assert.False(ad.IsLoaded());
        Assert.False(f.Runtime.Ads.Overlay.Showing);
    }

    [Fact]
    public void Work_posted_from_many_threads_runs_once_each_on_the_game_thread_and_work_posted_meanwhile_waits_a_frame()
    {
        // Eight threads post 100 actions each. The list has no lock and relies on the actions all
        // running on the game thread.
        var f = Game(new AdSettings(), out _);
        var ran = new List<int>();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 100; i++) f.Runtime.Posted.Post(() => ran.Add(Environment.CurrentManagedThreadId));
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining first guarantees that all 800 actions are queued before the frame runs.
        threads.ForEach(t => t.Join());
        // The outer action runs in the first frame and posts the inner one, which must wait for
        // the second. That is why the count is 800 and not 801, and why -1 comes last.
        f.Runtime.Posted.Post(() => f.Runtime.Posted.Post(() => ran.Add(-1)));

        f.Run();
        Assert.Equal(800, ran.Count);
        Assert.All(ran, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        f.Run();
        Assert.Equal(-1, ran[^1]);
    }

    /// <summary>
    /// Counts how often the runtime draws; it sees nothing until it is added to DrawPasses.
    /// </summary>
    private sealed class CountingPass : IDrawPass
    {
        public int Runs;

        public void Run(GameRuntime runtime, Tarvo.Engine.Rendering.DrawList draw) => Runs++;
    }
}
