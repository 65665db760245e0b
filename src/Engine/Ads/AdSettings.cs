using System.Globalization;
using System.Text.Json;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Ads;

/// How the advertising network hands its results over.
public enum AdDelivery
{
    /// As a real network: loads finish after the load delay on a worker thread, which raises the events.
    Threaded,

    /// For tests and replays: loads finish at once and the events reach the game at the start of the next frame.
    Instant,
}

/// <summary>The advertising settings of a build: ad unit identifiers, the reward the network reports, how long a load
/// takes, how often a request is filled, and how long an advertisement runs.</summary>
/// <remarks>Read from a JSON file (<c>{ "interstitialUnitId": "...", "rewardedUnitId": "...", "rewardAmount": 10,
/// "rewardType": "coins", "loadDelaySeconds": 1.5, "fillRate": 1, "adSeconds": 5, "seed": 7, "delivery": "threaded" }</c>,
/// every entry optional, "comment" ignored), then overridden by the desktop settings file (the same names after "ads.",
/// e.g. "ads.fillRate") and last by the environment variables named in <see cref="Variables"/>.</remarks>
public sealed record AdSettings
{
    /// Unit identifier of every interstitial request.
    public string InterstitialUnitId { get; init; } = "tarvo-demo/interstitial";

    /// Unit identifier of every rewarded request.
    public string RewardedUnitId { get; init; } = "tarvo-demo/rewarded";

    /// Amount the network reports with an earned reward.
    public double RewardAmount { get; init; } = 10;

    /// Type the network reports with an earned reward.
    public string RewardType { get; init; } = "coins";

    /// Real seconds a load takes before it reports.
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// Share of requests that get an advertisement, from 0 (none: every load fails) to 1 (all).
    public double FillRate { get; init; } = 1;

    /// Shortest advertisement: a rewarded one must be watched for at least this long before it pays.
    public const float MinAdSeconds = 1f;

    /// Real seconds an advertisement runs; a rewarded one pays only when watched this long. A shorter length (or a
    /// number that is not one) is taken as the shortest, so no reward is ever paid without watching.
    public float AdSeconds
    {
        get => _adSeconds;
        init => _adSeconds = float.IsFinite(value) ? Math.Max(value, MinAdSeconds) : MinAdSeconds;
    }

    private readonly float _adSeconds = 5f;

    /// Seed of the fill decisions; null draws them from a shared random source.
    public int? Seed { get; init; }

    /// How results are handed over.
    public AdDelivery Delivery { get; init; } = AdDelivery.Threaded;

    /// Environment variables that override the file, by setting.
    public static readonly IReadOnlyList<string> Variables = new[]
    {
        "TARVO_ADS_INTERSTITIAL", "TARVO_ADS_REWARDED", "TARVO_ADS_REWARD_AMOUNT", "TARVO_ADS_REWARD_TYPE",
        "TARVO_ADS_LOAD_DELAY", "TARVO_ADS_FILL_RATE", "TARVO_ADS_SECONDS", "TARVO_ADS_SEED", "TARVO_ADS_DELIVERY",
    };

    private static readonly string[] Keys =
        { "interstitialUnitId", "rewardedUnitId", "rewardAmount", "rewardType", "loadDelaySeconds", "fillRate", "adSeconds", "seed", "delivery" };

    /// Reads the settings file (a missing one gives the defaults), then the environment; problems are logged and the
    /// value concerned keeps its default.
    public static AdSettings Load(string path, Log log, Func<string, string?> env)
    {
        var s = new AdSettings();
        if (File.Exists(path))
        {
            try { s = FromJson(File.ReadAllText(path), path, log); }
            catch (IOException e) { log.Error($"advertising settings '{path}' could not be read: {e.Message}"); }
        }
        return s.WithEnvironment(env, log);
    }

    // A text with a broken \u escape (half of a surrogate pair) counts as a wrong value.
    private static string? TextOf(JsonElement value)
    {
        try { return value.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// Reads settings from JSON text; an unknown entry or a wrong value is logged and skipped.
    public static AdSettings FromJson(string json, string file, Log log)
    {
        var s = new AdSettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            log.Error($"{file}: not valid JSON: {e.Message}; the advertising defaults are used");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{file}: expected an object of settings; the advertising defaults are used");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    log.Error($"{file}: a setting's name has a broken \\u escape; that setting is skipped");
                    continue;
                }
                if (name == "comment") continue;
                var text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => TextOf(p.Value),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.Null => "",
                    _ => null,
                };
                s = text is null ? Bad(s, log, $"{file}: \"{name}\"", p.Value.GetRawText()) : s.With(name, text, log, $"{file}: \"{name}\"");
            }
        }
        return s;
    }

    /// Applies the desktop settings that are set ("ads.fillRate", "ads.rewardedUnitId", ...).
    public AdSettings WithSettingsFile(SettingsFile file, Log log)
    {
        var s = this;
        foreach (var key in Keys)
        {
            var name = "ads." + key;
            if (!file.HasKey(name)) continue;
            var text = file.GetString(name, "\0");
            if (text == "\0") text = file.GetFloat(name, float.NaN).ToString("R", CultureInfo.InvariantCulture);
            s = s.With(key, text, log, $"{file.FilePath}: \"{name}\"");
        }
        return s;
    }

    /// Applies the environment variables that are set.
    public AdSettings WithEnvironment(Func<string, string?> env, Log log)
    {
        var s = this;
        for (var i = 0; i < Keys.Length; i++)
        {
            var value = env(Variables[i]);
            if (!string.IsNullOrEmpty(value)) s = s.With(Keys[i], value, log, Variables[i]);
        }
        return s;
    }

    private AdSettings With(string key, string text, Log log, string where)
    {
        switch (key)
        {
            case "interstitialUnitId": return text.Length > 0 ? this with { InterstitialUnitId = text } : Bad(this, log, where, "an empty identifier");
            case "rewardedUnitId": return text.Length > 0 ? this with { RewardedUnitId = text } : Bad(this, log, where, "an empty identifier");
            case "rewardType": return this with { RewardType = text };
            case "rewardAmount": return Number(text, 0, double.MaxValue) is { } a ? this with { RewardAmount = a } : Bad(this, log, where, text);
            case "loadDelaySeconds": return Number(text, 0, 600) is { } d ? this with { LoadDelaySeconds = (float)d } : Bad(this, log, where, text);
            case "fillRate": return Number(text, 0, 1) is { } f ? this with { FillRate = f } : Bad(this, log, where, text);
            case "adSeconds": return Number(text, MinAdSeconds, 600) is { } t ? this with { AdSeconds = (float)t } : Bad(this, log, where, $"{text} (an advertisement runs from {MinAdSeconds} to 600 seconds)");
            case "seed":
                if (text.Length == 0) return this with { Seed = null };
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? this with { Seed = seed } : Bad(this, log, where, text);
            case "delivery":
                return text.ToLowerInvariant() switch
                {
                    "threaded" => this with { Delivery = AdDelivery.Threaded },
                    "instant" => this with { Delivery = AdDelivery.Instant },
                    _ => Bad(this, log, where, text),
                };
            default:
                log.Error($"{where}: not an advertising setting (known: interstitialUnitId, rewardedUnitId, rewardAmount, rewardType, loadDelaySeconds, fillRate, adSeconds, seed, delivery)");
                return this;
        }
    }

    private static double? Number(string text, double min, double max) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min && v <= max ? v : null;

    private static AdSettings Bad(AdSettings s, Log log, string where, string value)
    {
        log.Error($"{where}: {value} is not a usable value; the setting keeps its earlier value");
        return s;
    }
}
