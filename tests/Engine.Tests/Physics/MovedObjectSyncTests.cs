/*
 * Checks that physics bodies stay in step with the tree of scene objects. Small trees are built,
 * then moved, turned, reparented or thinned out from code, and the result is compared with a place
 * worked out by hand or with a plain walk over the tree. Body tests need a frame between the
 * change and the check, because bodies are brought along in a step. Pose tests call the object
 * directly and compare exactly, without tolerance.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

/// A body follows its object however the object's world place changes between steps, even though the world only looks
/// for moved objects when one that carries a body has moved.
public class MovedObjectSyncTests
{
    [Theory]
    [InlineData("its own position", 3f, 0f)]
    [InlineData("a translate", 1.5f, 0.5f)]
    [InlineData("its parent's position", 6f, 0f)]
    [InlineData("its grandparent's rotation", 0f, 1f)]
    [InlineData("a new parent without keeping the world place", 11f, 0f)]
    [InlineData("a parent given after the body was made, then moved", 7f, 2f)]
    public void A_static_collider_follows_its_object_at_the_next_step(string how, float x, float y)
    {
        SceneObject grand = null!, parent = null!, other = null!, box = null!;
        var f = Fixture.With(fx =>
        {
            grand = fx.Object("Grand");
            parent = fx.Object("Parent", default, grand);
            other = fx.Object("Other", new Vector3(10, 0, 0));
            box = how == "a parent given after the body was made, then moved"
                ? fx.Object("Box", new Vector3(1, 0, 0))
                : fx.Object("Box", new Vector3(1, 0, 0), parent);
            box.AddComponent(new BoxCollider { size = new Vector2(0.2f, 0.2f) });
        });
        var collider = box.GetComponent<BoxCollider>()!;
        // The body is in place at x 1 before anything changes; without these frames the change
        // might come before the body has been stepped at its old place, and nothing would have to
        // follow.
        f.Run(2);
        switch (how)
        {
            case "its own position": box.Position = new Vector3(3, 0, 0); break;
            case "a translate": box.Translate(new Vector3(0.5f, 0.5f, 0)); break;
            case "its parent's position": parent.Position = new Vector3(5, 0, 0); break;
            case "its grandparent's rotation": grand.LocalRotation = 90f; break;
            case "a new parent without keeping the world place": box.SetParent(other, keepWorldPosition: false); break;
            default:
                // Here the box starts without a parent. Its world place is kept, so x 1 under a
                // parent at 10 becomes local x -9; moving that parent to (16, 2) then puts the box
                // at (7, 2).
                box.SetParent(other);
                f.Run();
                other.Position = new Vector3(16, 2, 0);
                break;
        }
        f.Run();
        var c = collider.Bounds.Center;
        Assert.Equal(x, c.X, 3);
        Assert.Equal(y, c.Y, 3);
    }

    [Fact]
    public void A_resting_body_falls_when_the_ground_s_parent_is_moved_away()
    {
        SceneObject holder = null!, ball = null!;
        var f = Fixture.With(fx =>
        {
            holder = fx.Object("Holder");
            var ground = fx.Object("Ground", default, holder);
            ground.AddComponent(new BoxCollider { size = new Vector2(4, 0.2f) });
            ball = fx.Box("Ball", new Vector3(0, 0.2f, 0), new Vector2(0.2f, 0.2f), BodyKind.Dynamic);
        });
        f.Run(30);
        var rest = ball.Position.Y;
        // The ground is 4 wide, so it now spans x 18 to 22, clear of the ball. Only the holder is
        // touched: the fall shows that the ground's body went along and that the resting ball lost
        // its support.
        holder.Position = new Vector3(20, 0, 0);
        f.Run(10);
        Assert.True(ball.Position.Y < rest - 0.1f, $"still at {ball.Position.Y}, rested at {rest}");
    }
}

/// The body paths read an object's world place and turn in one walk up its parents; that must give exactly what
/// Position and Rotation give, and placing an object from its body must land it exactly where Position says.
public class WorldPoseTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, -45f, 12.5f)]
    [InlineData(90f, 33.3f, -170f)]
    public void The_world_pose_of_a_nested_object_is_exactly_its_position_and_rotation(float grandTurn, float parentTurn, float ownTurn)
    {
        SceneObject leaf = null!;
        Fixture.With(fx =>
        {
            var grand = fx.Object("Grand", new Vector3(1.3f, -2.7f, 0.5f));
            grand.LocalRotation = grandTurn;
            var parent = fx.Object("Parent", new Vector3(0.37f, 4.1f, 0.25f), grand);
            parent.LocalRotation = parentTurn;
            leaf = fx.Object("Leaf", new Vector3(-2.2f, 0.9f, 1f), parent);
            leaf.LocalRotation = ownTurn;
        });
        leaf.WorldPose(out var p, out var r);
        Assert.Equal(leaf.Position, p);
        Assert.Equal(leaf.Rotation, r);

        var z = leaf.Position.Z;
        // Worked out before the call, from the wanted world point. The leaf's own z goes in
        // because PlaceFromBody takes only x, y and a turn, and the depth must survive it.
        var expected = leaf.Parent!.InverseTransformPoint(new Vector3(3.21f, -1.07f, z));
        leaf.PlaceFromBody(3.21f, -1.07f, 15f, out var placed, out var turned);
        Assert.Equal(expected, leaf.LocalPosition);
        // With the turns 30, 0 and 0 the parent stands at 30, so a world turn of 15 becomes a
        // local turn of -15.
        Assert.Equal(15f - leaf.Parent.Rotation, leaf.LocalRotation);
        // The pose given back is the one the object now has, to the last bit.
        Assert.Equal(leaf.Position, placed);
        Assert.Equal(leaf.Rotation, turned);
    }
}

/// The physics world walks only the children that carry bodies when it brings moved objects' bodies along; the list it
/// walks must always be those children, in child order, whatever comes and goes.
public class BodyChildrenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_children_with_bodies_follow_every_change_of_the_tree(int seed)
    {
        var all = new List<SceneObject>();
        var f = Fixture.With(fx =>
        {
            var root = fx.Object("Root");
            all.Add(root);
            // Halving the index gives a small tree: O0 and O1 under Root, O2 and O3 under O0, O4
            // and O5 under O1.
            for (var i = 0; i < 6; i++) all.Add(fx.Object($"O{i}", new Vector3(i, 0, 0), all[i / 2]));
        });
        var random = new Random(seed);
        for (var round = 0; round < 120; round++)
        {
            var live = all.Where(o => !o.IsDestroyed).ToList();
            var o = live[random.Next(live.Count)];
            switch (random.Next(6))
            {
                case 0:
                    if (o.GetComponent<BoxCollider>() is null) o.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f) });
                    break;
                // The pick can be the object itself or one below it, so SetParent must also get
                // through a request that would close a loop.
                case 1: o.SetParent(live[random.Next(live.Count)], keepWorldPosition: random.Next(2) == 0); break;
                case 2: o.SetParent(null); break;
                case 3:
                    if (live.Count > 3) f.Runtime.Lifecycle.Destroy(o);
                    break;
                case 4: all.Add(f.Runtime.Lifecycle.CreateObject($"N{round}")); all[^1].SetParent(o); break;
                default: o.Position += new Vector3(0.5f, 0.25f, 0); break;
            }
            f.Run();
            // One change can alter the lists of several parents, so all live objects are checked.
            // Order counts in the comparison, and CarriesBodies is taken as given: a wrong flag
            // would not show here.
            foreach (var x in all.Where(x => !x.IsDestroyed))
            {
                var expected = x.ChildList.Where(c => c.CarriesBodies).ToList();
                var kept = x.BodyChildren.ToArray().ToList();
                Assert.Equal(expected, kept);
            }
        }
    }
}
