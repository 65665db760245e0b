/*
 * Checks the friends menu: its coin text, its controls, its handling of stopped time, and the
 * lifetime of the GameManager and AdsManager singletons. Ads.Menu loads the scene with instant
 * advertisements; the tests then press keys or call UiManagerZOVE to move between scenes. The
 * static references persist across scene changes, so several tests compare them before and after a
 * load.
 */
using Tarvo.Engine.Ads;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Friends;

public class FriendsMenuTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(250, "250")]
    [InlineData(-3, "-3")]
    [InlineData(1000000, "1000000")]
    public void The_coin_text_shows_the_stored_total_as_a_plain_decimal(int stored, string shown)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        // The total is stored before the menu loads, because the text is written during loading.
        prefs.SetInt("monedas", stored);
        var h = Ads.Menu(Ads.Instant(), prefs);
        Assert.Equal(shown, h.Find("Monedas/Total").GetComponent<UiText>()!.text);
    }

    [Fact]
    public void The_coin_text_is_written_once_and_shows_a_reward_only_when_the_menu_is_loaded_again()
    {
        var h = Ads.Menu(Ads.Instant());
        var text = h.Find("Monedas/Total").GetComponent<UiText>()!;
        h.Menu().AñadirMonedas();
        // 5.1 seconds is just longer than the advertisement's five, so the reward is earned before
        // Escape closes it.
        h.WatchAndClose(5.1f);
        var total = GameManager.singleton!.monedas;
        Assert.True(total > 0);
        h.Run(30);
        // The reward is already in the total, but the text keeps the "0" from loading until
        // MenuZOVE loads the menu again.
        Assert.Equal("0", text.text);

        h.Menu().MenuZOVE();
        h.Run(2);
        Assert.Equal(total.ToString(), h.Find("Monedas/Total").GetComponent<UiText>()!.text);
    }

    // the two program-wide components, by the object that carries each in the friends menu
    [Theory]
    [InlineData("GameManager")]
    [InlineData("AdsManager")]
    public void A_second_instance_woken_while_the_first_is_alive_destroys_its_own_object(string holder)
    {
        var started = new List<string>();
        // The handler is attached during setup, before the scene loads, so that the loads begun by
        // the first AdsManager are recorded as well.
        var h = Ads.Menu(r => { Ads.Instant()(r); r.Ads.LoadStarted += ad => started.Add(ad.UnitId); });
        var first = Current(holder);
        var units = new[] { h.Runtime.Ads.Settings.RewardedUnitId, h.Runtime.Ads.Settings.InterstitialUnitId };
        Assert.Equal(units, started);

        var copy = h.Runtime.Lifecycle.Copy(h.Find(holder), Vector3.Zero, 0f);
        h.Run(1);

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, Current(holder));
        // A copied AdsManager starts its own rewarded and interstitial loads before it goes, so
        // both unit names appear twice. A copied GameManager starts none.
        Assert.Equal(holder == "AdsManager" ? units.Concat(units).ToArray() : units, started);
    }

    [Fact]
    public void Both_references_outlive_their_scene_stay_usable_and_give_way_to_the_next_scene_that_carries_one()
    {
        var h = Ads.Menu(Ads.Instant());
        var game = GameManager.singleton!;
        var ads = AdsManager.singletonAds!;

        h.RunScript("1 1\n2\n");
        Assert.Equal("Pong", h.Runtime.Scenes.ActiveName);
        Assert.True(game.Object.IsDestroyed);
        Assert.True(ads.Object.IsDestroyed);
        // Pong brings no replacement, so the statics still point to components whose objects are
        // destroyed.
        Assert.Same(game, GameManager.singleton);
        Assert.Same(ads, AdsManager.singletonAds);

        game.AddScore(3);
        // The old GameManager still writes its coins to the store.
        Assert.Equal(3, h.Prefs.GetInt("monedas"));
        Assert.True(ads.Interstitial!.IsLoaded());
        var clock = h.Runtime.Clock.Now;
        ads.ShowInterstitialAd();
        Assert.True(h.Runtime.Ads.Overlay.Showing);
        // The overlay holds the game clock still: 120 frames pass without moving it, and it runs
        // again once the advertisement is closed.
        h.Run(120);
        Assert.Equal(clock, h.Runtime.Clock.Now);
        Assert.True(h.Find("Contador").ActiveSelf);
        h.WatchAndClose(0f);
        h.Run(10);
        Assert.True(h.Runtime.Clock.Now > clock);
        // Showing the interstitial used it up, and no new one has been loaded in its place.
        Assert.False(ads.Interstitial.IsLoaded());

        h.Find("UiManager").GetComponent<UiManagerZOVE>()!.MenuZOVE();
        h.Run(2);
        Assert.NotSame(game, GameManager.singleton);
        Assert.NotSame(ads, AdsManager.singletonAds);
        Assert.False(GameManager.singleton!.Object.IsDestroyed);
        // The new GameManager takes its total from the store, which is how the three coins added
        // through the old one carry over.
        Assert.Equal(3, GameManager.singleton.monedas);
        // The new AdsManager must refer to the new menu's component, not to the one destroyed with
        // the earlier scene.
        Assert.Same(h.Menu(), AdsManager.singletonAds!.uiManagerZOVE);
    }

    // the friends-menu control pressed after time was stopped, and the scene it loads
    [Theory]
    [InlineData("1", "Pong")]
    [InlineData("escape", "Menu")]
    public void A_scene_load_from_the_friends_menu_leaves_a_stopped_clock_stopped(string key, string scene)
    {
        var h = Ads.Menu(Ads.Instant());
        h.Menu().PararTime();
        // Keys are still answered at time scale 0, so the scene changes although the game clock
        // stands still.
        h.RunScript($"1 {key}\n2\n");
        Assert.Equal(scene, h.Runtime.Scenes.ActiveName);
        Assert.Equal(0f, h.Runtime.Clock.Scale);
    }

    [Fact]
    public void Back_to_the_friends_menu_from_pong_keeps_the_clock_as_it_is_and_time_can_run_again()
    {
        var h = Ads.Menu(Ads.Instant());
        h.RunScript("1 1\n2\n");
        var menu = h.Find("UiManager").GetComponent<UiManagerZOVE>()!;
        // Time is stopped in Pong, and the load keeps the scale at 0 until TimeNormal sets it back
        // to 1.
        menu.PararTime();
        menu.MenuZOVE();
        h.Run(2);
        Assert.Equal("2-3-4-Jugadores", h.Runtime.Scenes.ActiveName);
        Assert.Equal(0f, h.Runtime.Clock.Scale);
        h.Menu().TimeNormal();
        Assert.Equal(1f, h.Runtime.Clock.Scale);
    }

    [Fact]
    public void Every_control_answers_to_a_key_each_game_entry_opens_a_game_of_the_build_list_and_the_rest_say_coming_soon()
    {
        var h = Ads.Menu(Ads.Instant());
        var buttons = h.Scene.AllObjects().SelectMany(o => o.Components.OfType<UiButton>()).ToList();
        Assert.All(buttons, b => Assert.NotEqual("", b.key));
        var loads = buttons.SelectMany(b => b.onPress).Where(c => c.operation == "CargarCualquierNivel").Select(c => c.argument).ToList();
        Assert.Contains("Pong", loads);
        Assert.Contains("BatallaDeBolas", loads);
        Assert.Contains("Carrera4", loads);
        Assert.Contains("Carrera2", loads);
        Assert.Contains("SumoDeRuedas", loads);
        Assert.Contains("Tirachinas", loads);
        // Equal to its own distinct list, so no two controls open the same level.
        Assert.Equal(loads.Distinct(), loads);
        Assert.All(loads, name => Assert.Contains(name, h.Runtime.Scenes.BuildList));
        foreach (var soon in h.Scene.AllObjects().Where(o => o.Name == "Pronto"))
            Assert.Contains("Próximamente", soon.GetComponent<UiText>()!.text);
    }

    /// <summary>
    /// Reads the static again at each call, so a result taken earlier can be compared with the
    /// present holder.
    /// </summary>
    private static Component Current(string holder) => holder == "GameManager" ? GameManager.singleton! : AdsManager.singletonAds!;
}
