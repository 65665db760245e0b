/*
 * Checks fruit collecting and the level end that follows when none are left. Make builds a small
 * level in code, with a manager whose children are the fruits, a HUD and a player, and usually a
 * second scene to end into; Touch then puts the player on a fruit and runs one frame. The
 * manager's child count drives the counter text, and at zero the transition shows and the next
 * scene is scheduled. The last test uses the shipped HUD instead, to check the wipe itself.
 */
using Tarvo.Engine.Audio;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Solo;

public class FruitTests
{
    /// <summary>
    /// Handles to the objects a test needs. The scene callback in Make fills them, so they are
    /// usable only once Make has returned.
    /// </summary>
    private sealed class Level
    {
        public SoloFixture F = null!;
        public FruitManager Manager = null!;
        public SceneObject Transition = null!, Controls = null!, Player = null!;
        public UiText Count = null!;
        public Animator Counter = null!;
        public GameManager State = null!;
    }

    /// A level with fruits at x = 1, 2, ... (and extra plain children), then a second scene it ends into.
    private static Level Make(int fruits, int plainChildren = 0, int nivelModoSolo = 0, bool withNext = true, bool withAds = false)
    {
        var l = new Level();
        l.F = new SoloFixture().Scene("Level", f =>
        {
            l.State = f.GameState(nivelModoSolo);
            if (withAds) f.Object("Ads").AddComponent<AdsManager>();
            var hud = f.Object("Hud");
            l.Transition = f.Object("Transition", parent: hud);
            // Starts hidden, so a test can read an active transition as the level having ended.
            l.Transition.SetActive(false);
            l.Controls = f.Object("Controls", parent: hud);
            l.Count = f.Object("Count", parent: hud).AddComponent<UiText>();
            var icon = f.Object("Icon", parent: hud);
            icon.AddComponent<UiImage>();
            l.Counter = f.Animator(icon, "fruitcounter");
            var root = f.Object("Fruits");
            l.Manager = root.AddComponent<FruitManager>();
            l.Manager.transition = l.Transition;
            l.Manager.canvasJoystick = l.Controls;
            l.Manager.fruitsCollected = l.Count;
            l.Manager.animacionCogerFruits = l.Counter;
            for (var i = 0; i < fruits; i++)
            {
                // Fruits are 0.16 wide and 1 apart, so a touch at x = 1 reaches Fruit1 and no
                // other.
                var fruit = f.Box($"Fruit{i + 1}", i + 1, 0, 0.16f, 0.16f, trigger: true);
                fruit.SetParent(root);
                var sprite = fruit.AddComponent<SpriteRenderer>();
                var clip = fruit.AddComponent<AudioSource>();
                clip.clip = GameHarness.Content.FindSound("collect");
                // Has to stay the fruit's first child, because the first test finds it with
                // GetChild(0).
                f.Object("Effect", parent: fruit).SetActive(false);
                var c = fruit.AddComponent<FruitCollected>();
                c.clip = clip;
                c.spriteRenderer = sprite;
                c.fruitManager = l.Manager;
            }
            // These have no FruitCollected, so touching them does nothing, yet they are still
            // children of the manager.
            for (var i = 0; i < plainChildren; i++) f.Object($"Stone{i + 1}", parent: root);
            l.Player = f.Mover();
        });
        // Without this scene the load at the level's end is refused and the level stays active.
        if (withNext) l.F.Scene("Next", f => f.Object("Marker"));
        l.F.Load("Level");
        return l;
    }

    /// <summary>
    /// Moves the player straight to x and runs the single frame in which the overlap is noticed.
    /// </summary>
    private static void Touch(Level l, float x)
    {
        l.Player.Position = new Vector3(x, 0, 0);
        l.F.Run();
    }

    [Fact]
    public void Taking_a_fruit_plays_everything_at_the_touch_and_the_count_drops_one_frame_after_it_is_gone()
    {
        var l = Make(fruits: 5);
        l.F.Run();
        Assert.Equal("5", l.Count.text);
        var fruit = l.F.Active.Find("Fruits/Fruit1")!;
        var played = l.F.Runtime.Audio.PlayedCount;

        Touch(l, 1);
        Assert.False(fruit.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(fruit.GetChild(0).ActiveSelf);
        Assert.Equal("FrutasCogidas", l.Counter.StateName);
        Assert.Equal(played + 1, l.F.Runtime.Audio.PlayedCount);
        Assert.Equal("5", l.Count.text);

        // The variable is never reassigned; the comparison turns true because a destroyed
        // SceneObject equals null.
        var frames = l.F.RunUntil(() => fruit == null, 60);
        // Adds one for the frame that Touch has already run.
        Assert.InRange(frames + 1, 29, 31);   // 0.5 s after the touch
        Assert.Equal("5", l.Count.text);
        l.F.Run();
        Assert.Equal("4", l.Count.text);
        Assert.False(l.Transition.ActiveSelf);
    }

    [Fact]
    public void A_second_touch_within_the_half_second_replays_the_animation_and_sound_but_the_count_drops_by_one()
    {
        var l = Make(fruits: 3);
        l.F.Run();
        Touch(l, 1);
        l.F.Run(10);
        var played = l.F.Runtime.Audio.PlayedCount;
        // The player must leave the trigger before it can enter again. The second entry comes
        // about 14 frames after the first, inside the 30 frames before the fruit goes.
        Touch(l, -5);
        l.F.Run(2);
        var before = l.Counter.StateTime;
        Touch(l, 1);
        Assert.Equal(played + 1, l.F.Runtime.Audio.PlayedCount);
        Assert.Equal("FrutasCogidas", l.Counter.StateName);
        // A state time of one frame at most shows that the animation restarted and did not just
        // carry on.
        Assert.True(l.Counter.StateTime < before && l.Counter.StateTime <= SoloFixture.Frame + 1e-4f, $"{before} -> {l.Counter.StateTime}");
        l.F.Run(60);
        Assert.Equal("2", l.Count.text);
        Assert.Equal(2, l.F.Active.Find("Fruits")!.ChildCount);
    }

    [Fact]
    public void Only_the_player_takes_fruit()
    {
        var l = Make(fruits: 1);
        l.Player.Tag = "Enemy";
        Touch(l, 1);
        l.F.Run(60);
        Assert.Equal("1", l.Count.text);
        Assert.True(l.F.Active.Find("Fruits/Fruit1")!.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void Any_child_of_the_manager_counts_as_a_fruit()
    {
        var l = Make(fruits: 1, plainChildren: 1);
        Touch(l, 1);
        // Two children less the taken fruit leave the stone, so the count stays at 1 and the level
        // goes on.
        l.F.Run(60);
        Assert.Equal("1", l.Count.text);
        Assert.False(l.Transition.ActiveSelf);
        l.F.Runtime.Lifecycle.Destroy(l.F.Active.Find("Fruits/Stone1"));
        l.F.Run();
        Assert.Equal("0", l.Count.text);
        Assert.True(l.Transition.ActiveSelf);
    }

    [Fact]
    public void An_empty_manager_ends_the_level_at_the_first_frame_and_the_next_scene_comes_3_8_seconds_later()
    {
        var l = Make(fruits: 0);
        l.F.Run();
        Assert.True(l.Transition.ActiveSelf);
        Assert.False(l.Controls.ActiveSelf);
        Assert.Equal("0", l.Count.text);

        var frames = l.F.RunUntil(() => l.F.ActiveName == "Next", 400);
        // The first Run counts too, hence the added one; 3.8 s is 228 frames at 60 a second.
        Assert.InRange((frames + 1) * SoloFixture.Frame, 3.78f, 3.84f);
        Assert.True(l.Controls.ActiveSelf);
        Assert.Equal(1, GameManager.singleton!.nivelModoSolo);
        // Takes off the load made by Make, leaving one load although the end was scheduled on many
        // frames.
        Assert.Equal(1, l.F.Runtime.Scenes.LoadCount - 1);
        Assert.Empty(l.F.Errors);
    }

    [Fact]
    public void The_level_end_is_scheduled_again_every_frame_so_a_refused_load_repeats_the_next_level_step_each_frame()
    {
        var l = Make(fruits: 0, withNext: false);
        var frames = l.F.RunUntil(() => l.State.nivelModoSolo == 1, 400);
        Assert.InRange((frames + 1) * SoloFixture.Frame, 3.78f, 3.84f);
        l.F.Run(10);
        // Each frame with no fruit schedules its own level end, so once the first falls due
        // another follows every frame: 1 plus 10 more gives 11 steps, each with one logged error.
        Assert.Equal(11, l.State.nivelModoSolo);
        Assert.Equal("Level", l.F.ActiveName);
        Assert.Equal(11, l.F.Errors.Count);
    }

    [Fact]
    public void A_fruit_coming_back_does_not_stop_a_level_end_already_scheduled()
    {
        var l = Make(fruits: 0);
        l.F.Run(5);
        // The new child makes the count 1 again, but the ends scheduled in the first 5 frames
        // still fall due, about 223 frames from here and within the limit of 240.
        l.F.Object("Late", parent: l.F.Active.Find("Fruits"));
        l.F.RunUntil(() => l.F.ActiveName == "Next", 240);
    }

    [Fact]
    public void A_pause_holds_the_level_end_until_time_runs_again()
    {
        var l = Make(fruits: 0);
        l.F.Run(60);
        l.F.Runtime.Clock.Scale = 0f;
        l.F.Run(600);
        Assert.Equal("Level", l.F.ActiveName);
        l.F.Runtime.Clock.Scale = 1f;
        var frames = l.F.RunUntil(() => l.F.ActiveName == "Next", 400);
        // Of the 228 frames, 60 passed before the pause and the 600 paused ones count for nothing,
        // which leaves 168.
        Assert.InRange(frames + 1, 166, 170);
    }

    /// <summary>
    /// The counter goes back to 0 when a level opens with it at 2, and only then does the advert
    /// appear; 0 and 1 are left as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, true)]
    public void Every_second_level_reached_opens_with_the_interstitial(int before, int after, bool advert)
    {
        var l = Make(fruits: 1, nivelModoSolo: before, withAds: true);
        l.F.Run();
        Assert.Equal(after, l.State.nivelModoSolo);
        var state = AdsManager.singletonAds!.Interstitial!.State;
        // Accepts both states, since the advert may already have finished showing by this frame.
        Assert.Equal(advert, state is Tarvo.Engine.Ads.AdvertState.Showing or Tarvo.Engine.Ads.AdvertState.Shown);
    }

    [Fact]
    public void The_level_end_wipe_counts_the_level_completed_once_however_often_it_is_shown()
    {
        SceneObject hud = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            fx.GameState();
            hud = fx.Runtime.Lifecycle.Copy(GameHarness.Content.GetTemplate(fx.Runtime, "Hud")!, Vector3.Zero, 0);
        }).Load("L");
        var transition = hud.Find("Transition")!;
        var image = transition.GetComponent<UiImage>()!;
        f.Run();
        Assert.Equal(0, f.Prefs.GetInt("nivelesCompletadosAlone"));

        transition.SetActive(true);
        f.Run(1);
        Assert.Equal(1, f.Prefs.GetInt("nivelesCompletadosAlone"));
        // One frame in, the wipe has only begun to fill; within the next 60 it covers the screen.
        Assert.InRange(image.fillAmount, 0.001f, 0.1f);
        f.Run(60);
        Assert.Equal(1f, image.fillAmount);

        transition.SetActive(false);
        // Showing the same transition again restarts the fill from near zero, while the saved
        // count must stay at 1.
        transition.SetActive(true);
        f.Run(1);
        Assert.Equal(1, f.Prefs.GetInt("nivelesCompletadosAlone"));
        Assert.True(image.fillAmount < 0.1f);
    }
}
