using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests;

/// Plays the real game content headless, frame by frame, at the fixed frame time of headless runs.
public sealed class GameHarness
{
    /// Frame time of headless runs.
    public const float FrameTime = HeadlessDriver.FrameTime;

    private static readonly Lazy<ContentLibrary> SharedContent = new(() => TarvoGame.LoadContent());

    /// Loads <paramref name="scene"/>; <paramref name="setup"/> runs on the fresh runtime first (advertising settings).
    /// <paramref name="desktop"/> is the desktop settings file the host would pass.
    public GameHarness(string scene, PreferenceStore? prefs = null, Action<GameRuntime>? setup = null, SettingsFile? desktop = null)
    {
        Log.Written += (level, message) => { if (level != LogLevel.Info) Lines.Add($"{level}: {message}"); else Lines.Add(message); };
        Prefs = prefs ?? PreferenceStore.InMemory(Log);
        Runtime = TarvoGame.CreateRuntime(Content, Prefs, Log, desktop);
        Driver = new HeadlessDriver(Runtime);
        // Every step's continuing contacts, kept from step to step while nothing changes, are checked against a walk
        // over the hearing objects' own contacts: the game's content plays every way of coming, going and resting.
        Runtime.Physics.CheckContinuing = true;
        setup?.Invoke(Runtime);
        Assert.True(Runtime.Scenes.LoadNow(scene), string.Join("\n", Lines));
    }

    /// The shipped content, read once for all tests.
    public static ContentLibrary Content => SharedContent.Value;

    public Log Log { get; } = new();
    public List<string> Lines { get; } = new();
    public PreferenceStore Prefs { get; }
    public GameRuntime Runtime { get; }

    /// Plays the runtime frame by frame.
    public HeadlessDriver Driver { get; }
    public Scene Scene => Runtime.ActiveScene!;

    /// Finds an object of the active scene by path; fails the test when absent.
    public SceneObject Find(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}' in {Scene.Name}");

    /// Runs frames holding the given keys.
    public void Run(int frames, params string[] held) => Driver.Run(frames, held);

    /// Runs a whole input script.
    public void RunScript(string script) => Driver.Play(script);

    /// Runs frames until a condition holds; fails after <paramref name="limit"/> frames.
    public int RunUntil(Func<bool> condition, int limit, params string[] held) => Driver.RunUntil(condition, limit, held);
}
