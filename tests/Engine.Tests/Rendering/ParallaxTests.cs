using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Rendering;

/// Far pictures follow part of the camera's move.
public class ParallaxTests
{
    private static readonly Sprite Picture = new("test:box", 1, 0, 0, 16, 16, 0, 0);

    /// At 100 pixels a unit the view is 12.8 units wide and 8 high, so its top-left is the camera's point − (6.4, −4).
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]         // the view's corner at the picture's point: it stands where placed
    [InlineData(0f, 0f, 4f, 0f, 0f)]         // no parallax: the picture stays in the world
    [InlineData(0.5f, 0f, 4f, 2f, 0f)]       // half: it goes half the camera's way
    [InlineData(1f, 0f, 4f, 4f, 0f)]         // whole: it stays on the screen
    [InlineData(0.5f, 1f, 4f, 2f, 3f)]       // and up and down
    public void A_picture_moves_by_its_share_of_the_camera_s_move(float parallax, float parallaxY, float cameraMove, float movedX, float movedY)
    {
        SceneObject camera = null!;
        var f = Fixture.With(fx =>
        {
            camera = fx.Object("Camera", new Vector3(6.4f, -4f, 0f));
            camera.AddComponent(new Camera { scale = 100f });
            var o = fx.Object("Far", Vector3.Zero);
            // Drawn large, so it stays in view wherever the camera goes.
            o.AddComponent(new SpriteRenderer { sprite = Picture, parallax = parallax, parallaxY = parallaxY, scale = 100f });
        });
        f.Runtime.DrawPasses.Add(new WorldDrawPass());
        f.Runtime.Drawing = true;
        camera.Position = new Vector3(6.4f + cameraMove, -4f + (parallaxY > 0 ? 3f : 0f), 0f);
        f.Run();
        Assert.Equal(1, f.Runtime.Draw.Count);
        Assert.Equal(movedX, f.Runtime.Draw[0].X, 3);
        Assert.Equal(movedY, f.Runtime.Draw[0].Y, 3);
    }
}
