/*
 * Checks which lifecycle calls reach an object that is hidden, disabled or destroyed, and how it
 * compares with null afterwards. Each test builds a small scene through a Fixture, keeps hold of
 * the Recorder components made in the building delegate, then mixes Run with SetActive, Enabled or
 * Destroy. Recorders count frame and step calls and write labelled entries into the fixture's
 * shared call list, so both counts and order can be asserted. Comparing with == null uses the
 * engine's own equality, which holds for a destroyed object even though the C# reference still
 * points at it.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;

namespace Tarvo.Engine.Tests.Core;

public class HiddenAndDestroyedTests
{
    [Fact]
    public void A_hidden_object_gets_no_frame_or_step_calls_and_a_shown_one_resumes_without_a_second_start()
    {
        Recorder a = null!, child = null!;
        var f = Fixture.With(fx =>
        {
            a = fx.Record(fx.Object("A"), "A");
            child = fx.Record(fx.Object("Child", parent: a.Object), "C");
        });
        f.Run(2);
        a.Object.SetActive(false);
        f.Run(4);
        // Two frames contain one step here, and the four frames run while hidden add nothing to
        // either count.
        Assert.Equal((2, 1), (a.frames, a.steps));
        Assert.Equal((2, 1), (child.frames, child.steps));
        // Hiding the parent silences the child through the hierarchy only: the child's own flag
        // stays true, so showing the parent is enough to bring it back.
        Assert.False(child.Object.ActiveInHierarchy);
        Assert.True(child.Object.ActiveSelf);

        a.Object.SetActive(true);
        f.Run(2);
        Assert.Equal((4, 2), (a.frames, a.steps));
        Assert.Single(f.CallsOf("A.start"));
        // The suffix "abled" matches both enabled and disabled entries, so this pins their full
        // alternation in order.
        Assert.Equal(["A.enabled", "A.disabled", "A.enabled"], f.CallsOf("A.").Where(c => c.EndsWith("abled")));
        Assert.True(a.Object != null);
    }

    [Fact]
    public void A_disabled_component_gets_no_calls_while_its_neighbour_keeps_running()
    {
        Recorder a = null!, b = null!;
        var f = Fixture.With(fx =>
        {
            var o = fx.Object("A");
            a = fx.Record(o, "A");
            b = fx.Record(o, "B");
        });
        // The component is disabled before the first frame, so its start call, which is due only
        // then, is held back too.
        a.Enabled = false;
        f.Run(2);
        Assert.Equal(0, a.frames);
        Assert.Equal(2, b.frames);
        Assert.Empty(f.CallsOf("A.start"));
    }

    /// <summary>
    /// The floor must let go after a short rest as well as a long one, so the same fall is checked
    /// from both.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(300)]
    public void A_hidden_floor_stops_holding_a_body_and_a_hidden_trigger_reports_nothing(int restFrames)
    {
        Recorder body = null!;
        SceneObject floor = null!, zone = null!;
        var f = Fixture.With(fx =>
        {
            floor = fx.Box("Floor", new Vector3(0, 0, 0), new Vector2(4, 0.2f));
            zone = fx.Box("Zone", new Vector3(0, -1, 0), new Vector2(4, 0.2f), trigger: true);
            body = fx.Record(fx.Box("Body", new Vector3(0, 0.3f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic), "B");
        });
        f.Run(restFrames);
        // The floor's top is at 0.1 and the body's half height is 0.1, so a resting body has its
        // centre at 0.2.
        Assert.Equal(0.2f, body.Object.Position.Y, 1);

        floor.SetActive(false);
        zone.SetActive(false);
        f.Run(40);

        // The zone spans -1.1 to -0.9, so a body below -1.5 has passed right through it; without
        // this the missing enter call would prove nothing.
        Assert.True(body.Object.Position.Y < -1.5f, $"y = {body.Object.Position.Y}");
        Assert.DoesNotContain("B.enter Zone", f.Calls);
    }

    [Fact]
    public void A_destroyed_object_and_its_components_and_children_compare_equal_to_null()
    {
        Recorder a = null!, child = null!;
        var f = Fixture.With(fx =>
        {
            a = fx.Record(fx.Object("A"), "A");
            child = fx.Record(fx.Object("Child", parent: a.Object), "C");
        });
        SceneObject obj = a.Object;
        Component comp = a;
        Assert.True(obj != null && comp != null);

        f.Runtime.Lifecycle.Destroy(obj);

        Assert.True(obj == null);
        Assert.True(comp == null);
        Assert.True(child == null);
        Assert.True(child!.Object == null);
        // The destroyed object can still be called through its old reference, but it no longer
        // hands out components.
        Assert.Null(obj!.GetComponent<Recorder>());
        Assert.Null(f.Runtime.ActiveScene!.Find("A"));
        // The filter leaves only disabled and destroyed entries: each component is disabled before
        // it is destroyed, and the parent's goes before the child's.
        Assert.Equal(["A.disabled", "A.destroyed", "C.disabled", "C.destroyed"], f.Calls.Where(c => c.EndsWith("ed") && !c.EndsWith("enabled") && !c.EndsWith("created")));
        f.Run();
        Assert.Equal(0, a.frames);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 6)]
    public void Destroy_now_or_after_a_delay(float delay, int aliveFrames)
    {
        Recorder a = null!;
        var f = Fixture.With(fx => a = fx.Record(fx.Object("A"), "A"));
        a.Destroy(a.Object, delay);
        Assert.Equal(delay == 0f, a.Object == null);
        var frames = 0;
        // A delay of 0 has already destroyed the object, so the loop is skipped; 0.1 seconds takes
        // six frames. The cap of 100 ends the test if destruction never comes.
        while (a.Object != null && frames < 100)
        {
            f.Run();
            frames++;
        }
        Assert.Equal(aliveFrames, frames);
        // The object still receives its frame call in the sixth frame, so a delayed destruction
        // falls after that call.
        Assert.Equal(aliveFrames, a.frames);
    }

    [Fact]
    public void Destroying_inside_the_per_frame_walk_stops_the_later_ones_at_once_and_leaves_the_rest_called()
    {
        Recorder a = null!, b = null!, c = null!;
        var f = Fixture.With(fx =>
        {
            a = fx.Record(fx.Object("A"), "A");
            b = fx.Record(fx.Object("B"), "B");
            c = fx.Record(fx.Object("C"), "C");
        });
        // A destroys B, which is still waiting for its call in this frame, and then itself in the
        // middle of its own call. C must be neither skipped nor called twice.
        a.onFrame = r =>
        {
            r.Destroy(b.Object);
            r.Destroy(r.Object);
        };
        f.Run();
        f.Run();
        Assert.Equal((1, 0, 2), (a.frames, b.frames, c.frames));
        Assert.True(a == null && b == null && c != null);
    }

    [Fact]
    public void An_object_added_during_the_walk_is_created_at_once_but_called_only_from_its_start_in_the_next_frame()
    {
        Recorder a = null!;
        Recorder? added = null;
        var f = Fixture.With(fx => a = fx.Record(fx.Object("A"), "A"));
        a.onFrame = r =>
        {
            // The guard limits this to one new object, since the callback runs again in the second
            // frame. The new recorder shares the fixture's call list so that its entries
            // interleave with A's.
            if (added is null) added = (Recorder)r.Object.Runtime.Lifecycle.CreateObject("New").AddComponent(new Recorder { label = "N", calls = f.Calls });
        };
        f.Run();
        Assert.Equal(["N.created", "N.enabled"], f.CallsOf("N."));
        f.Calls.Clear();
        f.Run();
        // N's start comes ahead of the steps and frames of both objects; A's own start was in the
        // first frame and has been cleared.
        Assert.Equal(["N.start", "A.step", "N.step", "A.frame", "N.frame"], f.Calls);
    }

    [Fact]
    public void An_object_that_loads_hidden_wakes_when_it_is_first_shown()
    {
        Recorder a = null!;
        var f = Fixture.With(fx =>
        {
            var o = fx.Object("A");
            // Hiding comes before the recorder is attached, so attaching it does not wake it.
            o.SetActive(false);
            a = fx.Record(o, "A");
        });
        f.Run(2);
        Assert.Empty(f.CallsOf("A."));
        a.Object.SetActive(true);
        // Waking happens inside SetActive itself, with no frame in between.
        Assert.Equal(["A.created", "A.enabled"], f.CallsOf("A."));
        f.Run();
        Assert.Equal(1, a.frames);
    }
}
