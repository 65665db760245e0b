using System.Runtime.CompilerServices;
using Tarvo.Engine.Core;
using Tarvo.Engine.Storage;

/// <summary>The players' controls of one running game and the settings file they are kept in: the solo bindings hold
/// while a solo level (a scene with the player's controller) is loaded, the friends bindings while a friends game is,
/// and every key answers for itself elsewhere.</summary>
public sealed class GameControls
{
    private static readonly ConditionalWeakTable<GameRuntime, GameControls> ByRuntime = new();

    private readonly GameRuntime _runtime;

    private GameControls(GameRuntime runtime, SettingsFile? settings)
    {
        _runtime = runtime;
        Settings = settings;
        if (settings is not null)
        {
            Solo.Load(settings);
            Friends.Load(settings);
            _touch = settings.GetBool(TouchKey, false);
        }
        runtime.Scenes.Loaded += OnLoaded;
    }

    /// The desktop settings file, when the game has one (headless runs and tests may not).
    public SettingsFile? Settings { get; }

    /// The solo keys and buttons.
    public SoloControls Solo { get; } = new();

    /// The friends players' keys and buttons.
    public FriendsControls Friends { get; } = new();

    /// Whether a solo level pauses (its pause panel opens) when the window loses focus; on unless turned off.
    public bool PauseOnFocusLoss { get => Flag(PauseOnFocusLossKey, true); set => SetFlag(PauseOnFocusLossKey, value); }

    /// Whether the window covers the whole screen (borderless); the window follows this choice.
    public bool Fullscreen { get => Flag(FullscreenKey, false); set => SetFlag(FullscreenKey, value); }

    /// Whether the picture is scaled by whole numbers only (every art pixel the same size), leaving wider bars.
    public bool IntegerScaling { get => Flag(IntegerScalingKey, false); set => SetFlag(IntegerScalingKey, value); }

    /// Whether the level's clock shows in the HUD.
    public bool ShowTimer { get => Flag(ShowTimerKey, true); set => SetFlag(ShowTimerKey, value); }

    /// How far a pad's stick must move from the centre before it counts (0 to 0.6 of its travel; 0.2 at first).
    public float DeadZone
    {
        get => Math.Clamp(Settings?.GetFloat(DeadZoneKey, 0.2f) ?? _deadZone, 0f, MaxDeadZone);
        set
        {
            _deadZone = Math.Clamp(float.IsFinite(value) ? value : 0.2f, 0f, MaxDeadZone);
            if (Settings is null) return;
            Settings.SetFloat(DeadZoneKey, _deadZone);
            Settings.Save();
        }
    }

    /// The largest dead zone offered.
    public const float MaxDeadZone = 0.6f;

    /// Settings entry of <see cref="DeadZone"/>.
    public const string DeadZoneKey = "pads.deadZone";

    private float _deadZone = 0.2f;

    /// Settings entries of the choices above.
    public const string PauseOnFocusLossKey = "window.pauseOnFocusLoss", FullscreenKey = "window.fullscreen",
        IntegerScalingKey = "window.integerScaling", ShowTimerKey = "hud.timer", WidthKey = "window.width", HeightKey = "window.height";

    /// The window sizes the settings offer, smallest first (the host leaves out those larger than its screen).
    public static readonly (int Width, int Height)[] WindowSizes = [(960, 600), (1280, 800), (1600, 1000), (1920, 1200), (2560, 1600)];

    /// The largest window the screen holds; the host sets it.
    public (int Width, int Height) ScreenSize { get; set; } = (int.MaxValue, int.MaxValue);

    /// The window's size, as last chosen or left by the player.
    public (int Width, int Height) WindowSize
    {
        get => Settings is null ? _windowSize : ((int)Settings.GetFloat(WidthKey, 1280), (int)Settings.GetFloat(HeightKey, 800));
        set
        {
            _windowSize = value;
            if (Settings is null) return;
            Settings.SetFloat(WidthKey, value.Width);
            Settings.SetFloat(HeightKey, value.Height);
            Settings.Save();
        }
    }

    /// A size chosen in the settings that the window has not taken yet.
    public (int Width, int Height)? WindowSizeRequest { get; set; }

    /// Chooses the next window size the screen holds (after the largest, the smallest again) and asks the window for it.
    public void NextWindowSize()
    {
        var now = WindowSize;
        (int Width, int Height)? first = null, next = null;
        foreach (var size in WindowSizes)
        {
            if (size.Width > ScreenSize.Width || size.Height > ScreenSize.Height) continue;
            first ??= size;
            if (next is null && size.Width > now.Width) next = size;
        }
        if ((next ?? first) is not { } chosen) return;
        WindowSize = chosen;
        WindowSizeRequest = chosen;
    }

    /// Writes the mixer's levels into the settings at once (in decibels, by exposed parameter).
    public void SaveMixer()
    {
        if (Settings is null) return;
        foreach (var (parameter, db) in _runtime.Audio.MixerLevels) Settings.SetFloat(MixerKey(parameter), db);
        Settings.Save();
    }

    /// Settings entry of a mixer level.
    public static string MixerKey(string parameter) => "mixer." + parameter;

    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private (int Width, int Height) _windowSize = (1280, 800);

    private bool Flag(string key, bool fallback) =>
        Settings?.GetBool(key, fallback) ?? (_flags.TryGetValue(key, out var v) ? v : fallback);

    private void SetFlag(string key, bool value)
    {
        _flags[key] = value;
        if (Settings is null) return;
        Settings.SetBool(key, value);
        Settings.Save();
    }

    /// The settings entry of the touch controls option.
    public const string TouchKey = "controls.touch";

    private bool _touch;

    /// "Controles táctiles": the solo player is moved by the on-screen joystick and buttons instead of the keyboard
    /// controller. Off unless the player turns it on; kept in the settings file.
    public bool Touch
    {
        get => _touch;
        set
        {
            if (_touch == value) return;
            _touch = value;
            if (Settings is not null)
            {
                Settings.SetBool(TouchKey, value);
                Settings.Save();
            }
            TouchChanged?.Invoke();
        }
    }

    /// Raised when the touch controls option changes, so a level in play switches controller at once.
    public event Action? TouchChanged;

    /// Whether the solo bindings are in force now.
    public bool SoloActive { get; private set; }

    /// Whether the friends bindings are in force now (a friends game is loaded).
    public bool FriendsActive { get; private set; }

    private bool _cursors;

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
        ApplyActive();
        if (Settings is null) return;
        Solo.Store(Settings);
        Friends.Store(Settings);
        Settings.Save();
    }

    private void OnLoaded(Scene scene)
    {
        SoloActive = Has<PlayerMove>(scene);
        _cursors = Has<PajaroManager>(scene);
        FriendsActive = !SoloActive && (_cursors || Has<PongManager>(scene) || Has<BolaManager>(scene) || Has<ImpulseRacer>(scene) || Has<ArbitroSumo>(scene));
        ApplyActive();
    }

    private void ApplyActive()
    {
        var input = _runtime.Input;
        if (SoloActive) Solo.Apply(input.Bindings);
        else if (FriendsActive) Friends.Apply(input.Bindings, input.Pointers, _cursors);
        else input.Bindings.Clear();
    }

    private static bool Has<T>(Scene scene) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<T>() is not null) return true;
        return false;
    }
}
