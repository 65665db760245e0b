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
    public void The_first_frame_uploads_only_the_first_scenes_images_and_the_next_scene_uploads_its_own()
    {
        var log = new Log();
        var content = TarvoGame.LoadContent();
        var runtime = TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log);
        var first = content.BuildList[0];
        Assert.True(runtime.Scenes.LoadNow(first));
        var driver = new HeadlessDriver(runtime, drawing: true);
        using var host = Open(runtime);
        driver.Run();
        host.Draw();

        var named = content.ImagesOf(first);
        var drawn = Drawn(runtime);
        Assert.NotEmpty(named);
        Assert.All(named, id => Assert.True(host.IsUploaded(id), $"image {id} of {first} was not uploaded"));
        // Nothing else went up: only what the scene names, and what the frame drew that its files do not name.
        for (var id = 0; id < content.Textures.Count; id++)
            if (host.IsUploaded(id)) Assert.True(named.Contains(id) || drawn.Contains(id), $"image {id} is not {first}'s");
        content.Textures.FindSheet("slingshot", out var slingshot);
        Assert.False(host.IsUploaded(slingshot));
        var before = host.UploadedImages;

        Assert.True(runtime.Scenes.LoadNow("Nivel1"));
        driver.Run();
        host.Draw();

        var level = content.ImagesOf("Nivel1");
        // The level names pictures its first frame does not draw (the dust and dash effects, the fruits' sparkle):
        // those are uploaded all the same, before play needs them.
        Assert.Contains(level, id => !Drawn(runtime).Contains(id));
        Assert.All(level, id => Assert.True(host.IsUploaded(id), $"image {id} of Nivel1 was not uploaded"));
        Assert.True(host.UploadedImages > before);
        Assert.False(host.IsUploaded(slingshot));
    }

    private static HashSet<int> Drawn(GameRuntime runtime)
    {
        var drawn = new HashSet<int>();
        for (var i = 0; i < runtime.Draw.Count; i++)
            if (runtime.Draw[i].Kind == DrawKind.Sprite) drawn.Add(runtime.Draw[i].TextureId);
        return drawn;
    }
}
