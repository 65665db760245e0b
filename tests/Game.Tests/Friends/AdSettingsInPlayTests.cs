using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.Friends;

/// The advertising entries of the desktop settings file and the environment change what the running game does, not
/// only what the settings reader returns.
public sealed class AdSettingsInPlayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tarvo-ads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// A settings file written to disk and read back, as the desktop host reads it at start.
    private SettingsFile SettingsOnDisk(float fillRate, float adSeconds)
    {
        var path = Path.Combine(_folder, "settings.json");
        var log = new Log();
        var written = new SettingsFile(path, log);
        written.SetString("ads.delivery", "instant");
        written.SetFloat("ads.fillRate", fillRate);
        written.SetFloat("ads.adSeconds", adSeconds);
        written.Save();
        return new SettingsFile(path, log);
    }

    // fill rate in the settings file, the fill-rate variable (null: unset), whether the menu's advertisement loads
    [Theory]
    [InlineData(1f, null, true)]
    [InlineData(0f, null, false)]
    [InlineData(1f, "0", false)]
    [InlineData(0f, "1", true)]
    public void The_fill_rate_from_the_settings_file_then_the_environment_decides_whether_the_menus_advertisement_loads(
        float fileFillRate, string? variable, bool loads)
    {
        var desktop = SettingsOnDisk(fileFillRate, 5f);
        Func<string, string?> env = name => name == "TARVO_ADS_FILL_RATE" ? variable : null;
        Ads.Menu(r =>
        {
            if (variable is not null) TarvoGame.UseAds(r, GameHarness.Content, new Log(), env, desktop);
        }, desktop: desktop);
        Assert.Equal(loads, Ads.Manager.Rewarded!.IsLoaded());
    }

    [Fact]
    public void The_advertisement_length_from_the_settings_file_is_how_long_a_reward_takes_to_earn()
    {
        var h = Ads.Menu(_ => { }, desktop: SettingsOnDisk(1f, 2f));
        var reward = h.Menu().MonedasDeLaRecompensa;
        h.Menu().AñadirMonedas();
        h.WatchAndClose(2.1f);
        Assert.Equal(reward, GameManager.singleton!.monedas);
    }
}
