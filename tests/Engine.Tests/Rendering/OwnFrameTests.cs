/*
 * Checks that turning, moving and scaling work in an object's own frame. One test turns a nested
 * object and follows the effect on its child, before and after the child is detached. Another
 * turns a kinematic body between physics steps, and the last compares a sprite's drawn size with
 * its scale.
 */
using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Rendering;

public class OwnFrameTests
{
    [Fact]
    public void Turning_an_object_in_its_own_frame_carries_its_children_round_and_moving_on_follows_the_new_heading()
    {
        SceneObject turret = null!, mouth = null!;
        Fixture.With(fx =>
        {
            var stand = fx.Object("Stand", new Vector3(1f, 1f, 0f));
            stand.LocalRotation = 30f;
            turret = fx.Object("Turret", new Vector3(1f, 0f, 0f), stand);
            mouth = fx.Object("Mouth", new Vector3(0.5f, 0f, 0f), turret);
        });

        // The stand is already turned by 30 degrees, so adding 60 makes the turret face 90 degrees
        // in the world. The mouth's local offset of 0.5 along x then points straight up, which
        // puts it at the turret's Y + 0.5.
        turret.Rotate(60f);

        Assert.Equal(90f, turret.Rotation, 0.001f);
        Assert.Equal(90f, mouth.Rotation, 0.001f);
        var t = turret.Position;
        Assert.Equal(t.X, mouth.Position.X, 0.0001f);
        Assert.Equal(t.Y + 0.5f, mouth.Position.Y, 0.0001f);

        var shot = mouth.Position;
        // Detaching has to keep the world position and heading. Only then does a move of 2 along
        // the mouth's own x come out as 2 along the world's y.
        mouth.SetParent(null);
        mouth.Translate(new Vector3(2f, 0f, 0f));
        Assert.Equal(shot.X, mouth.Position.X, 0.0001f);
        Assert.Equal(shot.Y + 2f, mouth.Position.Y, 0.0001f);
    }

    [Fact]
    public void A_turned_body_keeps_the_angle_it_was_given_through_the_physics_steps()
    {
        RigidBody rb = null!;
        var f = Fixture.With(fx =>
        {
            var o = fx.Object("Spinner");
            rb = (RigidBody)o.AddComponent(new RigidBody { bodyType = BodyKind.Kinematic });
            o.AddComponent(new BoxCollider { size = new Vector2(0.4f, 0.1f) });
        });
        // Ten turns of 9 degrees with a frame after each must add up to 90. If a physics step
        // wrote an older angle back to the object, the sum would fall short.
        for (var i = 0; i < 10; i++)
        {
            rb.Object.Rotate(9f);
            f.Run();
        }
        Assert.Equal(90f, rb.Object.Rotation, 0.01f);
    }

    [Theory]
    [InlineData(1f, 0.24f)]
    [InlineData(8f, 1.92f)]
    public void A_scaled_sprite_is_drawn_that_many_times_larger(float scale, float size)
    {
        var sprite = new Sprite("ring", 1, 0, 0, 24, 24, 12, 12);
        SpriteRenderer r = null!;
        Fixture.With(fx => r = (SpriteRenderer)fx.Object("Ring").AddComponent(new SpriteRenderer { sprite = sprite, scale = scale }));
        var list = new DrawList();
        r.AddTo(list);
        // The sprite is 24 pixels wide and 0.24 units is expected at scale 1, so 100 pixels make a
        // unit; at scale 8 that gives 1.92. The pivot is a share of the size, 12 of 24, so scale
        // leaves it at 0.5.
        Assert.Equal(size, list[0].W, 0.0001f);
        Assert.Equal(size, list[0].H, 0.0001f);
        Assert.Equal(0.5f, list[0].PivotX, 0.0001f);
    }
}
