using Tarvo.Desktop.Window;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;
using static Tarvo.Desktop.Tests.Fixtures;

namespace Tarvo.Desktop.Tests;

/// The window puts a scene's pictures on the graphics card when the scene loads: only the first scene's before the
/// first frame, and each later scene its own.
[Collection("window")]
public sealed class SceneImagesTests
{
    [Fact]
    public void The_first_frame_uploads_only_what_it_draws_and_each_scene_its_named_images_before_its_second_frame()
    {
        var log = new Log();
        var content = TarvoGame.LoadContent();
        var runtime = TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log);
        var first = content.BuildList[0];
        Assert.True(runtime.Scenes.LoadNow(first));
        var driver = new HeadlessDriver(runtime, drawing: true);
        using var host = Open(runtime);
        content.Textures.FindSheet("slingshot", out var slingshot);

        driver.Run();
        host.Draw();
        // Before the first frame only the first scene's pictures go up, and of those only what the frame draws.
        var drawn = Drawn(runtime);
        Assert.NotEmpty(drawn);
        Assert.Equal(drawn.Order(), Uploaded(host, content.Textures.Count));
        driver.Run();
        host.Draw();
        var named = content.ImagesOf(first);
        Assert.NotEmpty(named);
        Assert.Equal(named.Union(drawn).Union(Drawn(runtime)).Order(), Uploaded(host, content.Textures.Count));

        Assert.True(runtime.Scenes.LoadNow("Nivel1"));
        var level = content.ImagesOf("Nivel1");
        // The level names pictures its first frame does not draw (the dust and dash effects, the fruits' sparkle):
        // they go up all the same, before the second frame, not when play first shows them.
        driver.Run();
        host.Draw();
        Assert.Contains(level, id => !host.IsUploaded(id));
        driver.Run();
        host.Draw();
        Assert.All(level, id => Assert.True(host.IsUploaded(id), $"image {id} of Nivel1 was not uploaded"));
        Assert.False(host.IsUploaded(slingshot));
    }

    private static List<int> Uploaded(RaylibHost host, int count) => Enumerable.Range(0, count).Where(host.IsUploaded).ToList();

    private static HashSet<int> Drawn(GameRuntime runtime)
    {
        var drawn = new HashSet<int>();
        for (var i = 0; i < runtime.Draw.Count; i++)
            if (runtime.Draw[i].Kind == DrawKind.Sprite) drawn.Add(runtime.Draw[i].TextureId);
        return drawn;
    }
}
