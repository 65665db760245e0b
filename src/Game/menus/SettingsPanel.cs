using Tarvo.Engine.Ui;

/// <summary>The settings screen: whole screen or window, the window's size, whole-number scaling, the three volumes,
/// pausing when the window loses the focus, the level clock and the way to the controls screen. Every change is
/// written to the settings file at once, so it survives whatever happens next.</summary>
/// <remarks>A volume is saved when its slider is let go (or at each step of the keys), not at every pixel of a drag.
/// The panel is a template shared by the title screen and the levels; its buttons reach it as "..".</remarks>
public class SettingsPanel : Component
{
    /// The click of the panel's controls.
    public AudioSource? clip;

    /// The button that switches between the whole screen and a window.
    public UiButton? fullscreenButton;

    /// The button that steps through the window sizes.
    public UiButton? windowSizeButton;

    /// The button that turns whole-number scaling on and off.
    public UiButton? scalingButton;

    /// The button that turns pausing on focus loss on and off.
    public UiButton? focusButton;

    /// The button that shows or hides the level clock.
    public UiButton? timerButton;

    /// The volume sliders, whose levels are saved when they change.
    public UiSlider[] volumeSliders = Array.Empty<UiSlider>();

    /// The slider of the sticks' dead zone (0 to 1 of the slider: none to the largest offered).
    public UiSlider? deadZoneSlider;

    /// The label above it, which says the dead zone in per cent.
    public UiText? deadZoneText;

    private bool _volumesChanged, _deadZoneChanged;

    /// Listens to the volume sliders.
    protected override void OnCreated()
    {
        for (var i = 0; i < volumeSliders.Length; i++)
            if (volumeSliders[i] is { } s) s.ValueChanged += _ => _volumesChanged = true;
        if (deadZoneSlider is null) return;
        deadZoneSlider.Value = GameControls.Of(Runtime).DeadZone / GameControls.MaxDeadZone;
        deadZoneSlider.ValueChanged += _ =>
        {
            _deadZoneChanged = true;
            ShowDeadZone(deadZoneSlider.Value * GameControls.MaxDeadZone);
        };
    }

    /// Shows the current choices on the buttons whenever the panel opens.
    protected override void OnEnabled() => Refresh();

    /// Shows the current choices before the first frame too.
    protected override void BeforeFirstFrame() => Refresh();

    /// Saves changed volumes and the dead zone once no slider is being dragged.
    protected override void OnFrame()
    {
        if (_deadZoneChanged && deadZoneSlider is { Dragging: false } dz) SaveDeadZone(dz);
        if (!_volumesChanged) return;
        for (var i = 0; i < volumeSliders.Length; i++)
            if (volumeSliders[i] is { Dragging: true }) return;
        _volumesChanged = false;
        GameControls.Of(Runtime).SaveMixer();
    }

    /// Saves what changed just before the panel closed.
    protected override void OnDisabled()
    {
        if (_deadZoneChanged && deadZoneSlider is { } dz) SaveDeadZone(dz);
        if (!_volumesChanged) return;
        _volumesChanged = false;
        GameControls.Of(Runtime).SaveMixer();
    }

    private void SaveDeadZone(UiSlider slider)
    {
        _deadZoneChanged = false;
        GameControls.Of(Runtime).DeadZone = slider.Value * GameControls.MaxDeadZone;
    }

    private void ShowDeadZone(float zone)
    {
        if (deadZoneText is not null) deadZoneText.text = $"Zona muerta del stick: {MathF.Round(zone * 100f)} %";
    }

    /// Switches between the whole screen and a window.
    public void ToggleFullscreen()
    {
        var c = GameControls.Of(Runtime);
        c.Fullscreen = !c.Fullscreen;
        Changed();
    }

    /// Steps to the next window size.
    public void NextWindowSize()
    {
        GameControls.Of(Runtime).NextWindowSize();
        Changed();
    }

    /// Turns whole-number scaling on or off.
    public void ToggleIntegerScaling()
    {
        var c = GameControls.Of(Runtime);
        c.IntegerScaling = !c.IntegerScaling;
        Changed();
    }

    /// Turns pausing when the window loses focus on or off.
    public void TogglePauseOnFocusLoss()
    {
        var c = GameControls.Of(Runtime);
        c.PauseOnFocusLoss = !c.PauseOnFocusLoss;
        Changed();
    }

    /// Shows or hides the level clock.
    public void ToggleTimer()
    {
        var c = GameControls.Of(Runtime);
        c.ShowTimer = !c.ShowTimer;
        Changed();
    }

    /// Plays the click of the panel's controls.
    public void PlayClick() => clip?.Play();

    /// Writes the choices into the buttons' labels.
    public void Refresh()
    {
        var c = GameControls.Of(Runtime);
        if (fullscreenButton is not null) fullscreenButton.text = "Pantalla completa: " + YesNo(c.Fullscreen);
        if (windowSizeButton is not null) windowSizeButton.text = $"Ventana: {c.WindowSize.Width} × {c.WindowSize.Height}";
        if (scalingButton is not null) scalingButton.text = "Escalado entero: " + YesNo(c.IntegerScaling);
        if (focusButton is not null) focusButton.text = "Pausa al salir de la ventana: " + YesNo(c.PauseOnFocusLoss);
        ShowDeadZone(c.DeadZone);
        if (timerButton is not null) timerButton.text = "Reloj del nivel: " + YesNo(c.ShowTimer);
    }

    private void Changed()
    {
        clip?.Play();
        Refresh();
    }

    private static string YesNo(bool on) => on ? "sí" : "no";
}
