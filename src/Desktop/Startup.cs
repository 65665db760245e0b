using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ads;
using Tarvo.Desktop.Window;

namespace Tarvo.Desktop;

/// Makes the runtime and loads the first scene.
internal static class Startup
{
    /// The runtime ready to play, or null (having said why) when the first scene cannot be loaded.
    public static GameRuntime? Begin(ContentLibrary content, CommandLine command, Log log, SettingsFile? settings)
    {
        if (content.FromBake) log.Info($"content read from {ContentLibrary.BakedPath(content.Root)}");
        foreach (var m in content.Notes) log.Warning(m);
        foreach (var m in content.Errors.Messages) log.Error(m);
        var prefs = new PreferenceStore(DataFolders.ProgressPath(command.DataDir), log);
        var runtime = TarvoGame.CreateRuntime(content, prefs, log, settings);
        // A headless run replays the same way every time: the advertising network answers at once, not after a real delay.
        if (command.Headless) runtime.Ads.Settings = runtime.Ads.Settings with { Delivery = Tarvo.Engine.Ads.AdDelivery.Instant };
        var first = command.Scene ?? (content.BuildList.Count > 0 ? content.BuildList[0] : "");
        // In the window a scene that cannot start leaves the player in the first scene with the problems on screen; a
        // headless run stops, as a script would otherwise go on against the wrong scene.
        if (command.Headless ? runtime.Scenes.LoadNow(first) : runtime.Scenes.LoadNowOrFirst(first))
        {
            if (!command.Headless) ReadPictures(content, runtime.Scenes.ActiveName);
            return runtime;
        }
        Console.Error.WriteLine($"cannot start: scene '{first}' could not be loaded");
        return null;
    }

    // The window shows the first scene's pictures (and the window's icon) at once: their pixels, which the baked
    // content keeps in its file until first asked for, are read here while the window opens, so that the first frame
    // only hands them to the graphics card.
    private static void ReadPictures(ContentLibrary content, string scene)
    {
        foreach (var id in content.ImagesOf(scene)) _ = content.Textures[id].Rgba;
        if (content.Textures.FindSprite(RaylibHost.IconSprite) is { } icon) _ = content.Textures[icon.TextureId].Rgba;
    }
}
