using Tarvo.Engine.Ads;
using Tarvo.Engine.Logging;

namespace Tarvo.Engine.Tests.Ads;

public class AdSettingsTests
{
    [Fact]
    public void The_file_sets_what_it_names_and_the_environment_wins_over_it()
    {
        var log = new Log();
        var errors = new List<string>();
        log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        var json = """{ "comment": "x", "rewardedUnitId": "pub/r", "rewardAmount": 12.5, "fillRate": 0.25, "delivery": "instant", "seed": 4 }""";
        var env = new Dictionary<string, string> { ["TARVO_ADS_FILL_RATE"] = "0", ["TARVO_ADS_REWARD_TYPE"] = "gemas" };

        var s = AdSettings.FromJson(json, "ads.json", log).WithEnvironment(k => env.GetValueOrDefault(k), log);

        Assert.Empty(errors);
        Assert.Equal("pub/r", s.RewardedUnitId);
        Assert.Equal(new AdSettings().InterstitialUnitId, s.InterstitialUnitId);
        Assert.Equal(12.5, s.RewardAmount);
        Assert.Equal("gemas", s.RewardType);
        Assert.Equal(0.0, s.FillRate);
        Assert.Equal(AdDelivery.Instant, s.Delivery);
        Assert.Equal(4, s.Seed);
    }

    [Theory]
    [InlineData("""{ "fillRate": 1.5 }""")]
    [InlineData("""{ "fillRate": "lots" }""")]
    [InlineData("""{ "loadDelaySeconds": -1 }""")]
    [InlineData("""{ "delivery": "carrier pigeon" }""")]
    [InlineData("""{ "rewardedUnitId": "" }""")]
    [InlineData("""{ "fillrate": 0 }""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ not json""")]
    public void A_bad_entry_is_reported_and_the_setting_keeps_its_default(string json)
    {
        var log = new Log();
        var errors = new List<string>();
        log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        var s = AdSettings.FromJson(json, "ads.json", log);
        Assert.Equal(new AdSettings(), s);
        Assert.Single(errors);
        Assert.Contains("ads.json", errors[0]);
    }
}
