/*
 * Checks how advertisement settings are put together from layers: built-in defaults, then the JSON
 * file, then the desktop settings file, then environment variables, each overriding the one
 * before. Every layer returns settings that the next call builds on, so the order of the chained
 * calls decides who wins. Bad entries are reported through the log and leave the earlier value
 * standing. The tests collect error messages from the log's Written event to check both halves of
 * that rule.
 */
using Tarvo.Engine.Ads;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Ads;

public class AdSettingsTests
{
    [Fact]
    public void The_file_sets_what_it_names_and_the_environment_wins_over_it()
    {
        var log = new Log();
        var errors = new List<string>();
        // Subscribed before parsing, because errors are gathered only as they are written.
        log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        // fillRate is 0.25 here and "0" in the environment, so 0 must win; rewardAmount appears
        // only here and stays 12.5. The "comment" key is accepted without an error.
        var json = """{ "comment": "x", "rewardedUnitId": "pub/r", "rewardAmount": 12.5, "fillRate": 0.25, "delivery": "instant", "seed": 4 }""";
        var env = new Dictionary<string, string> { ["TARVO_ADS_FILL_RATE"] = "0", ["TARVO_ADS_REWARD_TYPE"] = "gemas" };

        var s = AdSettings.FromJson(json, "ads.json", log).WithEnvironment(k => env.GetValueOrDefault(k), log);

        Assert.Empty(errors);
        Assert.Equal("pub/r", s.RewardedUnitId);
        // Named by neither source, so it keeps the default.
        Assert.Equal(new AdSettings().InterstitialUnitId, s.InterstitialUnitId);
        Assert.Equal(12.5, s.RewardAmount);
        Assert.Equal("gemas", s.RewardType);
        Assert.Equal(0.0, s.FillRate);
        Assert.Equal(AdDelivery.Instant, s.Delivery);
        Assert.Equal(4, s.Seed);
    }

    /// <summary>
    /// Each row holds one mistake: a value out of range, a wrong type, an unknown word, an empty
    /// id, a key in the wrong case, a root that is no object, or broken JSON. Raw strings keep the
    /// backslash, so in the last row the parser itself meets the escape, a lone surrogate inside a
    /// key.
    /// </summary>
    [Theory]
    [InlineData("""{ "fillRate": 1.5 }""")]
    [InlineData("""{ "fillRate": "lots" }""")]
    [InlineData("""{ "loadDelaySeconds": -1 }""")]
    [InlineData("""{ "delivery": "carrier pigeon" }""")]
    [InlineData("""{ "adSeconds": 0 }""")]
    [InlineData("""{ "adSeconds": 0.5 }""")]
    [InlineData("""{ "rewardedUnitId": "" }""")]
    [InlineData("""{ "fillrate": 0 }""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ not json""")]
    [InlineData("""{ "fill\uDFFDRate": 0 }""")]
    public void A_bad_entry_is_reported_and_the_setting_keeps_its_default(string json)
    {
        var log = new Log();
        var errors = new List<string>();
        log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        var s = AdSettings.FromJson(json, "ads.json", log);
        // Compares by value, so a single changed setting would fail the test.
        Assert.Equal(new AdSettings(), s);
        Assert.Single(errors);
        Assert.Contains("ads.json", errors[0]);
    }

    /// <summary>
    /// The property itself raises short times to 1, apart from the file check that reports them.
    /// NaN needs care of its own, since Math.Max would pass it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(7.5f, 7.5f)]
    public void An_advertisement_runs_at_least_one_second_however_it_is_set(float asked, float runs)
    {
        Assert.Equal(runs, new AdSettings { AdSeconds = asked }.AdSeconds);
        // A with expression sets the property again, so the minimum has to hold on this path too.
        Assert.Equal(runs, (new AdSettings() with { AdSeconds = asked }).AdSeconds);
    }

    [Fact]
    public void The_desktop_settings_override_the_file_and_the_environment_overrides_both()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-ads-settings-");
        try
        {
            var log = new Log();
            var errors = new List<string>();
            log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
            var path = Path.Combine(dir.FullName, "settings.json");
            var desktop = new SettingsFile(path, log);
            desktop.SetFloat("ads.fillRate", 0.5f);
            // Stored as a float, but it must come back as the whole number 9.
            desktop.SetFloat("ads.seed", 9f);
            desktop.SetString("ads.interstitialUnitId", "desk/i");
            desktop.SetString("ads.rewardType", "oro");
            // A bool where a number belongs: this entry must be reported and the default kept.
            desktop.SetBool("ads.adSeconds", true);
            // Lacks the "ads." prefix, so it must be passed over without an error.
            desktop.SetFloat("window.width", 640f);
            // Needed because the settings are read back below through a second SettingsFile on the
            // same path.
            desktop.Save();
            var fromFile = AdSettings.FromJson("""{ "fillRate": 0.1, "interstitialUnitId": "file/i", "rewardedUnitId": "file/r" }""", "ads.json", log);

            var s = fromFile.WithSettingsFile(new SettingsFile(path, log), log)
                .WithEnvironment(k => k == "TARVO_ADS_REWARD_TYPE" ? "gemas" : null, log);

            Assert.Equal(0.5, s.FillRate, 6);
            Assert.Equal(9, s.Seed);
            Assert.Equal("desk/i", s.InterstitialUnitId);
            Assert.Equal("file/r", s.RewardedUnitId);
            Assert.Equal("gemas", s.RewardType);
            Assert.Equal(new AdSettings().AdSeconds, s.AdSeconds);
            Assert.Contains(errors, e => e.Contains("ads.adSeconds"));
            // Exactly one error, for ads.adSeconds, shows that the other entries were accepted or
            // passed over quietly.
            Assert.Single(errors);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
