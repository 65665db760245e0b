using System.Runtime.CompilerServices;
using Tarvo.Engine.Core;
using Tarvo.Engine.Storage;

/// <summary>The player's controls of one running game and the settings file they are kept in: the solo bindings hold
/// while a solo level (a scene with the player's controller) is loaded, and every key answers for itself elsewhere.</summary>
public sealed class GameControls
{
    private static readonly ConditionalWeakTable<GameRuntime, GameControls> ByRuntime = new();

    private readonly GameRuntime _runtime;

    private GameControls(GameRuntime runtime, SettingsFile? settings)
    {
        _runtime = runtime;
        Settings = settings;
        if (settings is not null) Solo.Load(settings);
        runtime.Scenes.Loaded += OnLoaded;
    }

    /// The desktop settings file, when the game has one (headless runs and tests may not).
    public SettingsFile? Settings { get; }

    /// The solo keys and buttons.
    public SoloControls Solo { get; } = new();

    /// Whether the solo bindings are in force now.
    public bool SoloActive { get; private set; }

    /// Attaches the controls to a runtime, reading the stored choices.
    public static GameControls Attach(GameRuntime runtime, SettingsFile? settings)
    {
        var controls = new GameControls(runtime, settings);
        ByRuntime.AddOrUpdate(runtime, controls);
        return controls;
    }

    /// The controls of a runtime (made with the defaults when none were attached).
    public static GameControls Of(GameRuntime runtime) => ByRuntime.GetValue(runtime, r => new GameControls(r, null));

    /// Stores the choices and saves the settings file at once, so a change survives whatever happens next.
    public void Changed()
    {
        if (SoloActive) Solo.Apply(_runtime.Input.Bindings);
        if (Settings is null) return;
        Solo.Store(Settings);
        Settings.Save();
    }

    private void OnLoaded(Scene scene)
    {
        SoloActive = false;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count && !SoloActive; i++) SoloActive = roots[i].GetComponentInChildren<PlayerMove>() is not null;
        if (SoloActive) Solo.Apply(_runtime.Input.Bindings);
        else _runtime.Input.Bindings.Clear();
    }
}
