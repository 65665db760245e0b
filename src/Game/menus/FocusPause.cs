using Tarvo.Engine.Core;

/// <summary>Opens a solo level's pause panel when the game's window loses the focus, so nothing happens to the player
/// behind another window. Coming back leaves the panel up: the player goes on with "Continuar".</summary>
/// <remarks>Only a level with its pause menu showing no panel and time running pauses; the setting
/// <see cref="GameControls.PauseOnFocusLoss"/> turns it off.</remarks>
public sealed class FocusPause : IInputPass
{
    /// Pauses on the frame the focus goes.
    public void Run(GameRuntime runtime)
    {
        if (!runtime.Input.FocusLost || !GameControls.Of(runtime).PauseOnFocusLoss) return;
        Pause(runtime);
    }

    /// Opens the pause panel of a solo level whose time runs and whose pause menu shows no panel; elsewhere nothing.
    public static void Pause(GameRuntime runtime)
    {
        if (runtime.Clock.Scale <= 0f) return;
        var scene = runtime.ActiveScene;
        if (scene is null) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var menu = roots[i].GetComponentInChildren<UiManager>();
            if (menu?.optionsPanel is null || !menu.IsActiveAndEnabled) continue;
            if (!menu.optionsPanel.ActiveSelf) menu.OptionsPanel();
            return;
        }
    }
}
