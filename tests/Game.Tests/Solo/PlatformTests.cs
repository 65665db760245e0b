/*
 * Tests the things a player stands on, bounces on or steps into: one-way ledges, moving platforms,
 * trampolines, doors, lit zones and glowing bricks. Each test builds a scene in code, places
 * bodies by setting their position, and runs frames so that contacts, key input and scene loads
 * take effect before it asserts. Keys passed to Run or RunUntil are held during those frames, and
 * a run without them is a release. Bodies tagged Enemy stand in for anything that is not the
 * player.
 */
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Solo;

public class PlatformTests
{
    /// <summary>
    /// Returns the effect because its rotationalOffset is what the tests read: 180 means turned
    /// over, so that bodies drop through, and 0 means the normal way up.
    /// </summary>
    private static OneWayEffect Ledge(SoloFixture f, string name, float x, float y, float startWaitTime)
    {
        var o = f.Box(name, x, y, 0.48f, 0.05f, tag: "Ground");
        var effect = o.AddComponent<OneWayEffect>();
        o.AddComponent<Platform>().startWaitTime = startWaitTime;
        return effect;
    }

    /// <summary>
    /// No player is in the scene: the ledges answer to the keys alone, wherever they are. B stands
    /// apart from A to show that one key press turns both.
    /// </summary>
    [Theory]
    [InlineData(0f, "s")]
    [InlineData(0f, "down")]
    [InlineData(0.5f, "s")]
    public void Holding_down_turns_every_one_way_ledge_over_at_once_the_first_time_then_after_the_wait_and_space_wins(float wait, string down)
    {
        OneWayEffect a = null!, b = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            a = Ledge(fx, "A", 0, 0, wait);
            b = Ledge(fx, "B", 3, 1, wait);
        }).Load("L");
        f.Run();

        // The first hold works in a single frame even in the case with a wait of 0.5.
        f.Run(1, down);
        Assert.Equal(180f, a.rotationalOffset);
        Assert.Equal(180f, b.rotationalOffset);
        // A frame without keys separates the two presses, so the next hold counts as a new one.
        f.Run(1);
        f.Run(1, "space");
        Assert.Equal(0f, a.rotationalOffset);

        var frames = f.RunUntil(() => a.rotationalOffset == 180f, 120, down);
        // A wait of 0.5 is 30 frames at 60 a second, and the ledge turns in the frame after them,
        // when the timer is found spent; without a wait the first frame is enough.
        Assert.Equal(wait == 0f ? 1 : 31, frames);
        Assert.Equal(180f, b.rotationalOffset);

        f.Run(1);
        // With no wait, down alone would turn the ledge over in this very frame, so an offset of 0
        // shows that space has the last word.
        f.Run(1, down, "space");
        Assert.Equal(0f, a.rotationalOffset);
        Assert.Equal(0f, b.rotationalOffset);
    }

    /// A hold cut short by a release starts the wait again: holding down for most of the wait, letting go and holding
    /// again still takes the whole wait before the ledge turns over.
    [Fact]
    public void A_release_during_the_wait_makes_the_next_hold_wait_the_whole_time_again()
    {
        OneWayEffect a = null!;
        var f = new SoloFixture().Scene("L", fx => a = Ledge(fx, "A", 0, 0, 0.5f)).Load("L");
        f.Run();
        // This press uses up the first turn, which comes without a wait, and space sets the ledge
        // back. Without these two frames the hold below would turn it at once.
        f.Run(1, "s");
        f.Run(1, "space");
        Assert.Equal(0f, a.rotationalOffset);

        f.Run(20, "s");
        Assert.Equal(0f, a.rotationalOffset);
        f.Run(1);
        // Had the 20 frames held before been kept, about 11 would be enough here.
        Assert.Equal(31, f.RunUntil(() => a.rotationalOffset == 180f, 120, "s"));
    }

    [Fact]
    public void The_real_player_stands_on_a_one_way_ledge_jumps_up_through_it_and_drops_through_it_holding_down()
    {
        SceneObject player = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            fx.Box("Floor", 0, -0.05f, 6, 0.1f, tag: "Ground");
            // Ledge and player are copies of the game's own templates, so their real sizes and
            // settings are tested, not the simple boxes used elsewhere.
            fx.Runtime.Lifecycle.Copy(GameHarness.Content.GetTemplate(fx.Runtime, "OneWayPlatform")!, new Vector3(-0.24f, 0.4f, 0), 0);
            player = fx.Runtime.Lifecycle.Copy(GameHarness.Content.GetTemplate(fx.Runtime, "Player")!, new Vector3(0, 0.02f, 0), 0);
        }).Load("L");
        f.Run(30);
        // The floor's top is at y 0, so a resting player has its position at about its feet; on
        // the ledge the same reading is 0.4 higher.
        Assert.InRange(player.Position.Y, 0f, 0.03f);

        f.Run(20, "space");
        f.Run(60);
        // The player began below the ledge, so resting at this height means that it passed up
        // through the ledge and was then held from above.
        Assert.InRange(player.Position.Y, 0.4f, 0.43f);

        // One frame of the key is enough to fall through; the 40 without it leave time to reach
        // the floor.
        f.Run(1, "s");
        f.Run(40);
        Assert.InRange(player.Position.Y, 0f, 0.03f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_moving_platform_goes_back_to_the_first_point_whenever_it_reaches_the_object_listed_last()
    {
        PlatfromMove move = null!;
        SceneObject a = null!, b = null!, c = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            b = fx.Object("B", 1, 0);
            a = fx.Object("A", 0, 1);
            c = fx.Object("C", 2, 2);
            var p = fx.Box("Platform", 0, 0, 0.32f, 0.08f);
            move = p.AddComponent<PlatfromMove>();
            // The second entry, A, is the same object as the last one, so arriving there already
            // counts as the end of the route and C is never approached.
            move.moveSpots = new[] { b, a, c, a };
            move.speed = 4;
            move.startWaitTime = 0.1f;
        }).Load("L");
        var visits = new List<string>();
        string? at = null;
        for (var i = 0; i < 600; i++)
        {
            f.Run();
            var p = move.Object.Position;
            // A visit is noted within 0.1 of a point, and once per stay, because the name must
            // differ from the last one noted.
            foreach (var spot in new[] { a, b, c })
                if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(spot.Position.X, spot.Position.Y)) < 0.1f && at != spot.Name)
                    visits.Add(at = spot.Name);
            Assert.Equal(0f, p.Z);
        }
        // A leg between A and B is 1.41 long, about 0.35 s at speed 4, plus 0.1 s of waiting. Ten
        // seconds give roughly twenty visits, so more than 6 leaves ample room.
        Assert.True(visits.Count > 6, string.Join(",", visits));
        Assert.DoesNotContain("C", visits);
        for (var i = 0; i < visits.Count; i++) Assert.Equal(i % 2 == 0 ? "B" : "A", visits[i]);
    }

    [Fact]
    public void A_moving_platform_carries_what_touches_it_and_lets_it_go_when_the_contact_ends()
    {
        SceneObject platform = null!, crate = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            var from = fx.Object("From", 0, 0);
            var to = fx.Object("To", 2, 0.5f);
            platform = fx.Box("Platform", 0, 0, 0.6f, 0.08f);
            var move = platform.AddComponent<PlatfromMove>();
            move.moveSpots = new[] { from, to };
            move.speed = 1;
            move.startWaitTime = 0.3f;
            crate = fx.Box("Crate", 0, 0.2f, 0.18f, 0.18f, BodyKind.Dynamic, tag: "Enemy");
        }).Load("L");
        // The crate starts a little above the platform, and becoming its child is the sign that
        // the contact has begun.
        f.RunUntil(() => crate.Parent == platform, 60);
        f.Run(60);
        var offset = crate.Position - platform.Position;
        Assert.True(platform.Position.X > 0.3f);
        // The crate must keep its place on the platform, not slide behind. Resting on it means
        // 0.04 + 0.09 = 0.13 between the two centres.
        Assert.InRange(offset.X, -0.02f, 0.02f);
        Assert.InRange(offset.Y, 0.12f, 0.15f);

        // Lifting the crate by 1 breaks the contact. It must then be a root of the scene again,
        // not merely lose its parent.
        crate.Position += new Vector3(0, 1, 0);
        f.RunUntil(() => crate.Parent is null, 60);
        Assert.Contains(crate, f.Active.Roots);
    }

    [Fact]
    public void A_trampoline_replaces_the_whole_velocity_of_the_player()
    {
        SceneObject player = null!;
        Animator animator = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            var t = fx.Box("Trampoline", 0, 0, 0.4f, 0.1f);
            animator = fx.Animator(t, "trampoline");
            var tr = t.AddComponent<Trampolin>();
            tr.animator = animator;
            tr.jumpForce = 4.5f;
            player = fx.Box("Player", -0.1f, 0.4f, 0.18f, 0.25f, BodyKind.Dynamic, tag: "Player");
        }).Load("L");
        // The sideways speed is there to be lost: if the trampoline set or added to the vertical
        // part alone, 1.5 would remain in x.
        player.GetComponent<RigidBody>()!.Velocity = new Vector2(1.5f, -2f);
        f.RunUntil(() => animator.StateName == "JumpTrampolin", 60);
        // Read in the first frame that shows the jump animation, before gravity can change the
        // speed.
        Assert.Equal(new Vector2(0, 4.5f), player.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void A_trampoline_does_not_throw_other_bodies()
    {
        SceneObject crate = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            var t = fx.Box("Trampoline", 0, 0, 0.4f, 0.1f);
            var tr = t.AddComponent<Trampolin>();
            tr.animator = fx.Animator(t, "trampoline");
            crate = fx.Box("Crate", 0, 0.3f, 0.18f, 0.18f, BodyKind.Dynamic, tag: "Enemy");
        }).Load("L");
        f.Run(60);
        // The crate lies still on the trampoline: its top at 0.05 plus half the crate's height,
        // 0.09, is 0.14.
        Assert.InRange(crate.Position.Y, 0.13f, 0.16f);
    }

    /// <summary>
    /// Builds a room whose door leads to Bonus, with the hint hidden and player and crate both away
    /// from it. Tests move either one to the origin to put it inside the door.
    /// </summary>
    private static (SoloFixture F, OpenDoor Door, SceneObject Hint, SceneObject Player, SceneObject Crate) Door()
    {
        OpenDoor door = null!;
        SceneObject hint = null!, player = null!, crate = null!;
        var f = new SoloFixture().Scene("Room", fx =>
        {
            var d = fx.Box("Door", 0, 0, 0.3f, 0.4f, trigger: true);
            hint = fx.Object("Hint", 0, 0.5f, d);
            hint.SetActive(false);
            door = d.AddComponent<OpenDoor>();
            door.text = hint;
            door.LevelName = "Bonus";
            player = fx.Mover();
            crate = fx.Mover("Crate", -8, 0, "Enemy");
        }).Scene("Bonus", fx => fx.Object("Marker"));
        f.Load("Room");
        f.Run();
        return (f, door, hint, player, crate);
    }

    [Fact]
    public void At_the_door_one_frame_of_e_goes_through_and_the_control_does_the_same_but_only_inside()
    {
        var (f, door, hint, player, _) = Door();
        // Outside the door both ways in are tried, the control's operation and the key, and
        // neither may leave the room.
        door.Entrar();
        f.Run(1, "e");
        Assert.Equal("Room", f.ActiveName);

        player.Position = Vector3.Zero;
        f.Run();
        Assert.True(hint.ActiveSelf);
        f.Run(1, "e");
        Assert.Equal("Bonus", f.ActiveName);

        (f, door, hint, player, _) = Door();
        player.Position = Vector3.Zero;
        f.Run();
        // The operation is called between frames, so a frame has to run before the other scene is
        // active.
        door.Entrar();
        f.Run();
        Assert.Equal("Bonus", f.ActiveName);
    }

    [Fact]
    public void Only_the_player_stepping_in_makes_the_door_ready()
    {
        var (f, door, hint, _, crate) = Door();
        // The crate is a body inside the trigger like any other, but without the player's tag the
        // hint stays hidden and both ways in do nothing.
        crate.Position = Vector3.Zero;
        f.Run();
        Assert.False(hint.ActiveSelf);
        f.Run(1, "e");
        door.Entrar();
        f.Run();
        Assert.Equal("Room", f.ActiveName);
    }

    [Fact]
    public void Anything_leaving_the_door_ends_the_players_readiness()
    {
        var (f, door, hint, player, crate) = Door();
        player.Position = Vector3.Zero;
        crate.Position = new Vector3(0.05f, 0, 0);
        f.Run();
        // The crate leaves while the player stays inside. An exit is not checked for who leaves,
        // so the hint goes out and the door no longer responds.
        crate.Position = new Vector3(-8, 0, 0);
        f.Run();
        Assert.False(hint.ActiveSelf);
        f.Run(1, "e");
        door.Entrar();
        f.Run();
        Assert.Equal("Room", f.ActiveName);
    }

    [Fact]
    public void A_lit_zone_lights_up_for_the_player_and_any_body_leaving_puts_it_out()
    {
        SceneObject panel = null!, light = null!, player = null!, crate = null!;
        Animator lamp = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            var zone = fx.Box("Zone", 0, 0, 1, 1, trigger: true);
            panel = fx.Object("Panel", parent: zone);
            panel.AddComponent<UiImage>();
            panel.SetActive(false);
            light = fx.Object("Light", parent: zone);
            light.SetActive(false);
            lamp = fx.Animator(fx.Object("Lamp", parent: zone), "lamp");
            var open = zone.AddComponent<OpenLight>();
            open.Panel = panel;
            open.Light = light;
            open.animator = lamp;
            player = fx.Mover();
            crate = fx.Mover("Crate", -8, 0, "Enemy");
        }).Load("L");
        f.Run();
        // The crate goes in first, to show that entering is limited to the player, and it stays
        // there so that its leaving can be tested later.
        crate.Position = Vector3.Zero;
        f.Run();
        Assert.False(panel.ActiveSelf);

        player.Position = new Vector3(0.1f, 0, 0);
        // Several frames are run because the lamp's animator has to follow its Idle flag to the
        // state On after the flag is set.
        f.Run(3);
        Assert.True(panel.ActiveSelf);
        Assert.True(light.ActiveSelf);
        Assert.True(lamp.GetBool("Idle"));
        Assert.Equal("On", lamp.StateName);

        // The player is still in the zone, yet the crate going away switches off panel, light and
        // lamp.
        crate.Position = new Vector3(-8, 0, 0);
        f.Run(3);
        Assert.False(panel.ActiveSelf);
        Assert.False(light.ActiveSelf);
        Assert.False(lamp.GetBool("Idle"));
        Assert.Equal("Off", lamp.StateName);
    }

    /// The brick lights only for the player: a crate lying on it alone leaves it dark, and the player landing beside
    /// the crate lights it; any contact ending (the crate taken away) puts it out.
    [Fact]
    public void A_glowing_brick_lights_while_the_player_touches_it_and_any_contact_ending_puts_it_out()
    {
        SceneObject light = null!, player = null!, crate = null!;
        var f = new SoloFixture().Scene("L", fx =>
        {
            var brick = fx.Box("Brick", 0, 0, 1, 0.16f, tag: "Ground");
            light = fx.Object("Light", 0, 0.2f, brick);
            light.SetActive(false);
            brick.AddComponent<Luz>().Light = light;
            // The player waits far from the brick, with nothing under it, so the crate is alone in
            // the first part.
            player = fx.Box("Player", 50f, 0.3f, 0.18f, 0.25f, BodyKind.Dynamic, tag: "Player");
            crate = fx.Box("Crate", -0.3f, 0.3f, 0.18f, 0.18f, BodyKind.Dynamic, tag: "Enemy");
        }).Load("L");
        f.Run(60);
        Assert.False(light.ActiveSelf, "a crate alone does not light the brick");

        player.Position = new Vector3(0.2f, 0.3f, 0);
        // With no ground at x 50 the player has been falling for 60 frames; without clearing that
        // speed it would hit the brick hard instead of landing.
        player.GetComponent<RigidBody>()!.Velocity = Vector2.Zero;
        f.RunUntil(() => light.ActiveSelf, 60);
        // The light must outlast the moment of landing: both bodies rest on the brick, side by
        // side without touching each other.
        f.Run(30);
        Assert.True(light.ActiveSelf);
        crate.Position = new Vector3(-0.3f, 3, 0);
        f.Run(2);
        Assert.False(light.ActiveSelf);
    }
}
