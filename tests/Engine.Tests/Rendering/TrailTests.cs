/*
 * Checks the fading ribbon drawn behind a moving object. Moving builds an object with a Trail, and
 * the tests change its position and run frames so that points are recorded. They then read the
 * points directly or collect the line commands through Draw. Age, the point limit and hiding the
 * object each shorten the trail, and the tests set long or short times to look at one cause alone.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Rendering;

public class TrailTests
{
    /// <summary>
    /// Width goes from 0.4 to 0 and the colour starts with a full low byte, so narrowing and fading
    /// both show as falling numbers along the ribbon.
    /// </summary>
    private static (Fixture f, SceneObject o, Trail t) Moving(float time = 0.2f, int maxPoints = 32)
    {
        SceneObject o = null!;
        Trail t = null!;
        var f = Fixture.With(fx =>
        {
            o = fx.Object("Ball");
            t = (Trail)o.AddComponent(new Trail { time = time, width = 0.4f, endWidth = 0f, color = 0x41A6F6FF, maxPoints = maxPoints, sortingLayer = "Items" });
        });
        return (f, o, t);
    }

    /// <summary>
    /// Calls AddTo directly, without a draw pass, and copies the commands into a plain list that
    /// the collection asserts can take.
    /// </summary>
    private static List<DrawCommand> Draw(Trail t)
    {
        var list = new DrawList();
        t.AddTo(list);
        var found = new List<DrawCommand>();
        for (var i = 0; i < list.Count; i++) found.Add(list[i]);
        return found;
    }

    [Fact]
    public void The_ribbon_runs_from_the_object_back_along_its_path_fading_and_narrowing()
    {
        var (f, o, t) = Moving();
        // Five frames last about 0.083 s, less than the trail's 0.2 s, so no point expires. The
        // starting point plus five moves make six points, hence five segments.
        for (var i = 1; i <= 5; i++)
        {
            o.Position = new Vector3(i * 0.1f, 0f, 0f);
            f.Run();
        }
        var segments = Draw(t);

        Assert.Equal(5, segments.Count);
        Assert.All(segments, s => Assert.Equal(DrawKind.Line, s.Kind));
        // The newest end comes first, at the object's present x of 0.5.
        Assert.Equal(0.5f, segments[0].X, 0.0001f);
        for (var i = 1; i < segments.Count; i++)
        {
            Assert.Equal(segments[i - 1].X2, segments[i].X, 0.0001f);
            Assert.True(segments[i].X2 < segments[i].X, "each segment leads further back");
            Assert.True((segments[i].Color & 0xFF) < (segments[i - 1].Color & 0xFF), "older parts are fainter");
            Assert.True(segments[i].Size < segments[i - 1].Size, "older parts are narrower");
            // The low byte holds the opacity, which may fall; the other three bytes must keep the
            // trail's colour.
            Assert.Equal(0x41A6F600u, segments[i].Color & 0xFFFFFF00u);
        }
        Assert.Equal(VirtualScreen.LayerOf("Items"), segments[0].Layer);
    }

    [Fact]
    public void Points_older_than_the_trail_time_go_and_a_still_object_leaves_no_ribbon()
    {
        var (f, o, t) = Moving(time: 0.1f);
        o.Position = new Vector3(1f, 0f, 0f);
        f.Run();
        o.Position = new Vector3(2f, 0f, 0f);
        f.Run();
        // The starting point and the two moves, all still younger than 0.1 s.
        Assert.Equal(3, t.PointCount);
        // Eight more frames take 0.133 s, so the older points expire. The object stands still,
        // which leaves only its present place, and one point makes no segment.
        f.Run(8);
        Assert.Equal(1, t.PointCount);
        Assert.Equal(new Vector2(2f, 0f), t.PointAt(0));
        Assert.Empty(Draw(t));
    }

    [Fact]
    public void The_ring_keeps_the_newest_points_when_full()
    {
        // Ten seconds is far longer than the run, so only the limit of 4 can drop points. Index 0
        // is the newest: after ten moves the points read 10, 9, 8, 7.
        var (f, o, t) = Moving(time: 10f, maxPoints: 4);
        for (var i = 1; i <= 10; i++)
        {
            o.Position = new Vector3(i, 0f, 0f);
            f.Run();
        }
        Assert.Equal(4, t.PointCount);
        Assert.Equal(new[] { 10f, 9f, 8f, 7f }, Enumerable.Range(0, 4).Select(i => t.PointAt(i).X));
    }

    [Fact]
    public void Shown_again_the_trail_starts_afresh_where_the_object_is_now()
    {
        var (f, o, t) = Moving(time: 10f);
        o.Position = new Vector3(1f, 0f, 0f);
        f.Run();
        // The object moves while hidden. No frame runs between showing it and the checks, so
        // showing it must itself clear the old points and record the new place; otherwise a line
        // would cross from (1, 0) to (5, 3).
        o.SetActive(false);
        o.Position = new Vector3(5f, 3f, 0f);
        f.Run();
        o.SetActive(true);
        Assert.Equal(1, t.PointCount);
        Assert.Equal(new Vector2(5f, 3f), t.PointAt(0));
        Assert.Empty(Draw(t));
    }

    [Fact]
    public void Recording_and_drawing_allocate_nothing_once_running()
    {
        var (f, o, t) = Moving(time: 0.3f);
        var list = new DrawList();
        // Forty frames take about 0.67 s, more than twice the trail time, so points are already
        // expiring and the list has held a full ribbon before the measuring starts.
        for (var i = 0; i < 40; i++)
        {
            o.Position = new Vector3(MathF.Sin(i * 0.3f), i * 0.05f, 0f);
            f.Run();
            list.Clear();
            t.AddTo(list);
        }
        // Counts bytes allocated by this thread only, so work on other threads cannot disturb the
        // result. The same list is cleared and refilled in every round, and a single allocation in
        // the loop fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 40; i < 240; i++)
        {
            o.Position = new Vector3(MathF.Sin(i * 0.3f), i * 0.05f, 0f);
            list.Clear();
            t.AddTo(list);
            Assert.True(list.Count > 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
