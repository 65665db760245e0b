using Tarvo.Engine.Ads;
using Tarvo.Engine.Content;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

/// The game's entry points for hosts, tests and benchmarks: its content and a runtime ready to play it.
public static class TarvoGame
{
    // The sprite the advertisement for this game shows.
    private const string AdPicture = "rana:idle/0";

    /// The content folder beside the program.
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// Reads and checks the game's content (every problem is in the library's Errors); with <paramref name="baked"/>
    /// from the folder's baked file when it matches the files. The sounds are made meanwhile on other threads.
    public static ContentLibrary LoadContent(string? root = null, bool baked = false)
    {
        Tarvo.Generated.ComponentRegistration.Register();
        var sounds = GameSounds.MakeInParallel();
        var content = new ContentLibrary(root ?? ContentRoot, null, baked);
        foreach (var s in sounds.Result) content.AddSound(s);
        return content;
    }

    /// Writes the content folder's baked file (see <see cref="ContentLibrary.Bake"/>); false with the reason when the
    /// content has problems.
    public static bool Bake(string root, out string report)
    {
        Tarvo.Generated.ComponentRegistration.Register();
        return ContentLibrary.Bake(root, out report);
    }

    /// A runtime that plays the content with this progress store and log, as at program start.
    /// <remarks>A checkpoint belongs to the level it was reached in: moving to a scene of another name forgets it
    /// (X 0 means none), while restarting the same scene keeps it.</remarks>
    public static GameRuntime CreateRuntime(ContentLibrary content, PreferenceStore prefs, Log log, SettingsFile? desktop = null)
    {
        ResetProgramState();
        var runtime = new GameRuntime(prefs, log);
        runtime.UseContent(content);
        runtime.DrawPasses.Add(new WorldDrawPass());
        runtime.DrawPasses.Add(new ScreenDrawPass());
        runtime.InputPasses.Add(new UiInputPass());
        runtime.InputPasses.Add(new PointerPass());
        runtime.InputPasses.Add(new FocusPause());
        var pads = new PadNotice();
        runtime.InputPasses.Add(pads);
        runtime.DrawPasses.Add(pads);
        DeathFlash.Of(runtime);
        UseAds(runtime, content, log, Environment.GetEnvironmentVariable, desktop);
        runtime.DrawPasses.Add(new ProblemBanner());
        runtime.Scenes.Replacing += (_, _) => prefs.SetFloat("checkPointPositionX", 0f);
        GameControls.Attach(runtime, desktop);
        return runtime;
    }

    /// Puts content read again (a file changed while watching) in place of what was taken from the old content: the
    /// advertisement's picture.
    public static void UseReloadedContent(GameRuntime runtime, ContentLibrary content) =>
        runtime.Ads.Overlay.Picture = content.Textures.FindSprite(AdPicture);

    /// Clears the program-wide references and flags, as a fresh start of the program has them.
    public static void ResetProgramState()
    {
        GameManager.singleton = null;
        AdsManager.singletonAds = null;
        CheckGround.isGrounded = false;
    }

    /// Reads the advertising settings (Content/ads.json, then the "ads.*" entries of the desktop settings, then the
    /// TARVO_ADS_* environment variables) and dresses the full-screen advertisement as an advertisement for this game.
    public static void UseAds(GameRuntime runtime, ContentLibrary content, Log log, Func<string, string?> env, SettingsFile? desktop = null)
    {
        var file = Path.Combine(content.Root, "ads.json");
        runtime.Ads.Settings = desktop is null
            ? AdSettings.Load(file, log, env)
            : AdSettings.Load(file, log, _ => null).WithSettingsFile(desktop, log).WithEnvironment(env, log);
        var overlay = runtime.Ads.Overlay;
        overlay.Title = "Tarvo Adventure 2D";
        overlay.Tagline = "¡Corre, salta y juega con tus amigos!";
        overlay.Picture = content.Textures.FindSprite(AdPicture);
        runtime.DrawPasses.Add(overlay);
    }
}
