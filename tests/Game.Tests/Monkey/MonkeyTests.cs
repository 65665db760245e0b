using System.Text.Json;
using Tarvo.Engine.Ads;
using Tarvo.Engine.Runtime;

namespace Tarvo.Game.Tests.Monkey;

/// Random play of every scene of the build list, its quit controls ignored: after each minute of game time nothing
/// was logged as an error, no exception escaped, every number of the dump is finite, and a second run of the same
/// seed dumps the same bytes. One minute per scene here; <c>scripts/monkey</c> plays ten (<c>TARVO_MONKEY_MINUTES</c>).
public sealed class MonkeyTests
{
    private const int FramesPerMinute = 3600;

    private static int Minutes => int.TryParse(Environment.GetEnvironmentVariable("TARVO_MONKEY_MINUTES"), out var m) && m > 0 ? m : 1;

    // Added to every scene's own seed, so scripts/monkey can try other runs.
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("TARVO_MONKEY_SEED"), out var s) ? s : 0;

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in GameHarness.Content.BuildList) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_play_logs_no_error_throws_nothing_stays_finite_and_replays_the_same(string scene)
    {
        var seed = scene.Aggregate(17, (h, c) => h * 31 + c) + Seed;
        var first = Play(scene, seed);
        var second = Play(scene, seed);

        for (var minute = 0; minute < first.Count; minute++)
            Assert.True(first[minute] == second[minute], $"{scene}, seed {seed}: the two runs differ after minute {minute + 1}");
    }

    // Plays the minutes, checking after each; returns the dump of every minute.
    private static List<string> Play(string scene, int seed)
    {
        var h = new GameHarness(scene, setup: r => r.Ads.Settings = r.Ads.Settings with { Delivery = AdDelivery.Instant });
        h.Runtime.IgnoresQuit = true;
        var monkey = new Monkey(seed);
        var driver = h.Driver;
        var dumps = new List<string>();
        var away = 0;
        for (var minute = 1; minute <= Minutes; minute++)
        {
            var where = $"{scene} (seed {seed}), minute {minute}";
            for (var f = 0; f < FramesPerMinute; f++)
            {
                // Wandering off is part of the play, but ten seconds elsewhere bring the scene back.
                away = h.Runtime.Scenes.ActiveName == scene ? 0 : away + 1;
                if (away == 600) h.Runtime.Scenes.Load(scene);
                monkey.Next(driver.Input);
                try { driver.Run(1); }
                catch (Exception e)
                {
                    throw new Xunit.Sdk.XunitException($"{where}, frame {f} in '{h.Runtime.Scenes.ActiveName}': {e}");
                }
            }
            var errors = h.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, $"{where}, in '{h.Runtime.Scenes.ActiveName}': {string.Join("\n", errors)}");
            Assert.False(h.Runtime.QuitRequested, where);
            if (Environment.GetEnvironmentVariable("TARVO_MONKEY_TRACE") is { Length: > 0 } trace)
                File.AppendAllText(trace, $"{where}: in '{h.Runtime.Scenes.ActiveName}', {driver.Frames} frames: {string.Join(" | ", h.Lines.Distinct())}\n");
            var dump = driver.Dump();
            NonFinite(JsonDocument.Parse(dump).RootElement, "", where);
            dumps.Add(dump);
        }
        return dumps;
    }

    // The dump writes non-finite numbers as the texts "NaN", "Infinity" and "-Infinity".
    private static void NonFinite(JsonElement e, string path, string where)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) NonFinite(p.Value, $"{path}/{p.Name}", where);
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var x in e.EnumerateArray()) NonFinite(x, $"{path}[{i++}]", where);
                break;
            case JsonValueKind.String when e.GetString() is "NaN" or "Infinity" or "-Infinity":
                Assert.Fail($"{where}: {path} is {e.GetString()}");
                break;
        }
    }
}
