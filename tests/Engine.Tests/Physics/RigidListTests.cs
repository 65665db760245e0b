using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Physics;

/// The physics world keeps its rigid bodies in the order of its bodies as pooled copies come and go, instead of
/// gathering them anew after each: the kept list must be what a gathering would make.
public class RigidListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Copies_coming_and_going_among_other_bodies_keep_the_rigid_list_as_a_gathering_makes_it(int seed)
    {
        var f = Fixture.With(fx =>
        {
            fx.Box("Floor", new Vector3(0, -1, 0), new Vector2(40, 0.2f));
            for (var i = 0; i < 4; i++) fx.Box($"Crate{i}", new Vector3(i * 2 - 4, 1, 0), new Vector2(0.3f, 0.3f), BodyKind.Dynamic);
            for (var i = 0; i < 3; i++) fx.Box($"Post{i}", new Vector3(i * 3 + 6, 0, 0), new Vector2(0.2f, 0.5f));
        });
        var lifecycle = f.Runtime.Lifecycle;
        var shot = lifecycle.CreateDetached("Shot");
        shot.AddComponent(new RigidBody { gravityScale = 0f, freezeRotation = true });
        shot.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.1f), isTrigger = true });
        var crate = lifecycle.CreateDetached("Crate");
        crate.AddComponent(new RigidBody { freezeRotation = true });
        crate.AddComponent(new BoxCollider { size = new Vector2(0.2f, 0.2f) });
        var post = lifecycle.CreateDetached("Post");
        post.AddComponent(new BoxCollider { size = new Vector2(0.1f, 0.4f) });
        SceneObject[] templates = [shot, crate, post];

        var random = new Random(seed);
        var live = new List<SceneObject>();
        var scene = f.Runtime.ActiveScene!;
        var kept = 0;
        for (var round = 0; round < 300; round++)
        {
            var roll = random.Next(10);
            if (roll < 4 || live.Count == 0)
                live.Add(lifecycle.Copy(templates[random.Next(templates.Length)], new Vector3(random.Next(-8, 8), random.Next(0, 3), 0), 0f));
            else if (roll < 8)
            {
                var i = random.Next(live.Count);
                lifecycle.Destroy(live[i]);
                live.RemoveAt(i);
            }
            else if (roll == 8)
            {
                // One of the scene's own bodies goes (a rigid one or a standing collider), and with it its place in the list.
                var own = scene.Roots.Where(o => o.Name.StartsWith("Crate", StringComparison.Ordinal) || o.Name.StartsWith("Post", StringComparison.Ordinal))
                    .Where(o => !live.Contains(o)).ToList();
                if (own.Count > 0) lifecycle.Destroy(own[random.Next(own.Count)]);
            }
            else live[random.Next(live.Count)].SetActive(random.Next(2) == 0);
            Assert.True(f.Runtime.Physics.RigidListMatchesLinks(), $"round {round}, before the frame");
            if (!f.Runtime.Physics.RigidListStale) kept++;
            f.Run(random.Next(1, 3));
            Assert.True(f.Runtime.Physics.RigidListMatchesLinks(), $"round {round}, after the frame");
        }
        // Most changes were followed without gathering the list again.
        Assert.True(kept > 150, $"{kept} of 300 rounds kept the list");
        Assert.True(lifecycle.CopiesMade > 100);
        Assert.True(lifecycle.PooledCopies > 0);
    }
}
