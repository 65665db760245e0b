/*
 * Checks how scenes replace one another: when a requested load takes place, what is announced,
 * what is carried over and what happens when a build fails. Tests register named scenes in a
 * Fixture, where registration order gives the build index, then ask for a load and run frames.
 * Load and Reload only leave a request that is carried out after the frame, while LoadNow and
 * LoadNowOrFirst act at once and return whether a scene started. Recorders, the fixture's call and
 * error lists and the scene events show the order of steps and which scene survived.
 */
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Registers A, B and C at indices 0 to 2 and starts A. Each build overwrites the captured
    /// local, so the returned function gives the recorder of the latest scene built; the local is
    /// needed because a lambda cannot capture an out parameter.
    /// </summary>
    private static Fixture ThreeScenes(out Func<Recorder> current)
    {
        Recorder? last = null;
        var f = new Fixture();
        foreach (var name in new[] { "A", "B", "C" }) f.Scene(name, fx => last = fx.Record(fx.Object("Root"), name));
        f.Load("A");
        current = () => last!;
        return f;
    }

    /// <summary>
    /// Valid indices are 0 to 2, so 3 and -1 test both ends. The row "name " splits into an empty
    /// scene name, which is refused like an unknown one.
    /// </summary>
    [Theory]
    [InlineData("name B", "B", 1, false)]
    [InlineData("index 2", "C", 2, false)]
    [InlineData("index 0", "A", 0, false)]
    [InlineData("reload", "A", 0, false)]
    [InlineData("name Nivel9", "A", 0, true)]
    [InlineData("name ", "A", 0, true)]
    [InlineData("index 3", "A", 0, true)]
    [InlineData("index -1", "A", 0, true)]
    public void A_load_asked_during_a_frame_happens_after_it_and_a_bad_one_logs_and_changes_nothing(string ask, string scene, int index, bool error)
    {
        var f = ThreeScenes(out var current);
        var first = current();
        string? seenInside = null;
        first.onFrame = r =>
        {
            var parts = ask.Split(' ');
            if (parts[0] == "name") r.Runtime.Scenes.Load(parts[1]);
            else if (parts[0] == "index") r.Runtime.Scenes.Load(int.Parse(parts[1]));
            else r.Runtime.Scenes.Reload();
            // Still reads A straight after the request, which shows that the load did not happen
            // inside the callback.
            seenInside = r.Runtime.Scenes.ActiveName;
            r.Mark("asked");
        };
        // The build of A at start-up must be dropped here, or the reload row would find that entry
        // instead of the new one.
        f.Calls.Clear();

        f.Run();

        Assert.Equal("A", seenInside);
        Assert.Equal(scene, f.Runtime.Scenes.ActiveName);
        Assert.Equal(index, f.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(error, f.Errors.Count == 1);
        if (error)
        {
            Assert.Contains(ask.Split(' ')[1], f.Errors[0]);
            // After a bad request the very same recorder is current and alive, so the scene was
            // not rebuilt under the same name.
            Assert.Same(first, current());
            Assert.True(first != null);
            Assert.DoesNotContain(f.Calls, c => c.StartsWith("build"));
        }
        else
        {
            Assert.True(first == null);
            Assert.NotSame(first, current());
            // The build entry directly follows the request, so no other recorded call falls
            // between them.
            Assert.Equal(f.Calls.IndexOf("A.asked") + 1, f.Calls.IndexOf($"build {scene}"));
        }
    }

    [Fact]
    public void A_bad_request_after_a_good_one_leaves_the_good_one_pending_and_the_last_good_one_wins()
    {
        var f = ThreeScenes(out _);
        f.Runtime.Scenes.Load("B");
        f.Runtime.Scenes.Load("C");
        // B gives way to C because a later valid request replaces the pending one; the unknown
        // name adds one error and leaves C pending.
        f.Runtime.Scenes.Load("Nope");
        f.Run();
        Assert.Equal("C", f.Runtime.Scenes.ActiveName);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void A_load_keeps_the_time_scale_and_drops_the_old_scenes_pending_calls()
    {
        var f = ThreeScenes(out var current);
        var old = current();
        old.Schedule("Ping", 0.1f);
        old.Destroy(old.Object, 0.1f);
        f.Runtime.Clock.Scale = 0.5f;
        f.Runtime.Scenes.Load("B");
        // Thirty frames are half a second, or 0.25 at half speed, so both 0.1 second delays would
        // have run out had they survived the load.
        f.Run(30);
        Assert.Equal(0.5f, f.Runtime.Clock.Scale);
        Assert.DoesNotContain("A.ping", f.Calls);
        // The old object is destroyed once, by the change of scene; its own delayed destruction
        // must not fire a second time or stay queued.
        Assert.Single(f.CallsOf("A.destroyed"));
        Assert.Equal(0, f.Runtime.Lifecycle.PendingDestructions);
        Assert.True(current() != null);
    }

    [Fact]
    public void The_new_scene_wakes_before_the_old_one_is_destroyed()
    {
        var f = ThreeScenes(out _);
        f.Calls.Clear();
        f.Runtime.Scenes.Load("B");
        f.Run();
        // With frame, step and start calls filtered out, the overlap is visible: B is built and
        // enabled while A's objects still exist.
        Assert.Equal(["build B", "B.created", "B.enabled", "A.disabled", "A.destroyed"], f.Calls.Where(c => !c.EndsWith("frame") && !c.EndsWith("step") && !c.EndsWith("start")));
    }

    /// Every scene that takes over is announced once its build has worked: a change of scene also says which one it
    /// replaces (what a level keeps, such as its checkpoint, is forgotten there), a reload of the same one does not.
    [Theory]
    [InlineData("B", "A->B|loaded B")]
    [InlineData("A", "loaded A")]
    [InlineData("C", "A->C|loaded C")]
    public void A_scene_that_takes_over_is_announced_after_its_build(string next, string expected)
    {
        var f = ThreeScenes(out _);
        var events = new List<string>();
        f.Runtime.Scenes.Replacing += (from, to) => events.Add($"{from}->{to}");
        // Subscribers may rely on the new scene being active and built when this is raised. The
        // joined string at the end catches a handler that did not run and fixes the order, as in
        // "A->B|loaded B".
        f.Runtime.Scenes.Loaded += scene =>
        {
            Assert.Same(scene, f.Runtime.ActiveScene);
            Assert.Equal(f.Runtime.Scenes.BuildList.ToList().IndexOf(next), scene.BuildIndex);
            Assert.Contains($"build {next}", f.Calls);
            events.Add($"loaded {scene.Name}");
        };
        // Taken as a baseline because scene A was already loaded before the events were hooked up.
        var loads = f.Runtime.Scenes.LoadCount;
        f.Calls.Clear();

        f.Runtime.Scenes.Load(next);
        f.Run();

        Assert.Equal(expected, string.Join("|", events));
        Assert.Equal(loads + 1, f.Runtime.Scenes.LoadCount);
    }

    /// A scene whose build fails takes back everything it had built, is not announced as replacing the old one, and
    /// the old scene plays on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_fails_to_build_leaves_nothing_behind_and_the_old_scene_plays_on(bool duringFrame)
    {
        SceneObject half = null!, child = null!;
        var f = new Fixture()
            .Scene("A", fx => fx.Record(fx.Object("Root"), "A"))
            .Scene("B", fx =>
            {
                half = fx.Object("Half");
                child = fx.Object("Child", parent: half);
                fx.Record(child, "B");
            })
            .Failing("B");
        f.Load("A");
        var replacing = new List<string>();
        f.Runtime.Scenes.Replacing += (from, to) => replacing.Add($"{from}->{to}");
        f.Run();

        // The failure is tried both as a queued request, carried out by Run, and as an immediate
        // load, which reports it by returning false.
        if (duringFrame)
        {
            f.Runtime.Scenes.Load("B");
            f.Run();
        }
        else Assert.False(f.Runtime.Scenes.LoadNow("B"));
        // Only calls made after the failure should count, so that any entry from B would mean a
        // leftover object is still running.
        f.Calls.Clear();
        f.Run(2);

        Assert.True(half == null && child == null, "the failed scene's objects are destroyed");
        Assert.Equal("A", f.Runtime.Scenes.ActiveName);
        Assert.Empty(replacing);
        Assert.Equal(["A.frame", "A.frame"], f.CallsOf("A.frame"));
        Assert.Empty(f.CallsOf("B."));
        // The single root is A's own, so the failed build left none of its objects in the old
        // scene.
        Assert.Single(f.Runtime.ActiveScene!.Roots);
    }

    /// At start-up a scene that cannot be built, or is not in the build list at all, gives way to the first scene of
    /// the build list, which shows why the asked-for one did not start until a load works; when the first scene itself
    /// fails, nothing starts.
    [Theory]
    [InlineData("B", "B", true, "A", "B")]
    [InlineData("A", "A", false, "", "A")]
    [InlineData("B", "", true, "B", "")]
    [InlineData("Nowhere", "", true, "A", "Nowhere")]
    public void A_scene_that_cannot_start_gives_way_to_the_first_scene_which_shows_why(string asked, string failing, bool started, string active, string shown)
    {
        // No scene is loaded yet, since LoadNowOrFirst is itself the start-up load under test. If
        // B fails, A starts and the problem names B; if A fails, there is nothing to fall back on
        // and the active name stays empty.
        var f = new Fixture()
            .Scene("A", fx => fx.Record(fx.Object("Root"), "A"))
            .Scene("B", fx => fx.Record(fx.Object("Root"), "B"));
        if (failing != "") f.Failing(failing);

        Assert.Equal(started, f.Runtime.Scenes.LoadNowOrFirst(asked));

        Assert.Equal(active, f.Runtime.Scenes.ActiveName);
        if (shown == "") Assert.Empty(f.Runtime.Scenes.Problems);
        else Assert.Contains(f.Runtime.Scenes.Problems, p => p.Contains($"'{shown}'", StringComparison.Ordinal));
        // The problem outlives the fallback start and is cleared only once a later load works.
        if (started && shown != "")
        {
            f.Runtime.Scenes.Load("A");
            f.Run();
            Assert.Empty(f.Runtime.Scenes.Problems);
        }
    }
}
