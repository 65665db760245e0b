using System.Globalization;
using Tarvo.Engine.Ui;

/// <summary>The level's clock: counts the game time since the level began (not while paused), shows it in the HUD
/// unless the player hid it in the settings, and when the level-end transition shows, stops and writes the level-end
/// card: the time, the fruits taken and the best time. A best time is kept with the progress, per level, and only when
/// the new one is better.</summary>
public class LevelClock : Component
{
    /// The HUD's clock.
    public UiText? timerText;

    /// The level-end transition; its showing ends the clock.
    public SceneObject? transition;

    /// The level-end card's text.
    public UiText? cardText;

    private static readonly string[] Seconds = new string[100 * 60];
    private float _elapsed;
    private int _shownSecond = -1, _fruits;
    private bool _finished;

    /// Game seconds since the level began (the final time once it is finished).
    public float Elapsed => _elapsed;

    /// Whether the level was finished.
    public bool Finished => _finished;

    /// The progress entry of a level's best time, in seconds.
    public static string BestKey(string level) => "mejorTiempo." + level;

    /// Counts the level's fruits and shows or hides the clock as the settings say.
    protected override void BeforeFirstFrame()
    {
        var scene = Object.Scene;
        if (scene is not null)
            for (var i = 0; i < scene.Roots.Count && _fruits == 0; i++)
                if (scene.Roots[i].GetComponentInChildren<FruitManager>() is { } fm) _fruits = fm.Object.ChildCount;
        timerText?.Object.SetActive(GameControls.Of(Runtime).ShowTimer);
    }

    /// Runs the clock, and stops it when the level ends.
    protected override void OnFrame()
    {
        if (timerText is not null && timerText.Object.ActiveSelf != GameControls.Of(Runtime).ShowTimer)
            timerText.Object.SetActive(!timerText.Object.ActiveSelf);
        if (_finished) return;
        if (transition is { ActiveSelf: true })
        {
            Finish();
            return;
        }
        _elapsed += Clock.Delta;
        var second = (int)_elapsed;
        if (second == _shownSecond || timerText is null) return;
        _shownSecond = second;
        timerText.text = WholeSeconds(second);
    }

    /// A time as minutes, seconds and tenths ("1:05.3").
    public static string Format(float seconds)
    {
        var tenths = (int)MathF.Floor(seconds * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    private void Finish()
    {
        _finished = true;
        var level = Object.Scene?.Name ?? "";
        var key = BestKey(level);
        var best = Prefs.HasKey(key) ? Prefs.GetFloat(key) : float.PositiveInfinity;
        var record = _elapsed < best;
        if (record) Prefs.SetFloat(key, _elapsed);
        if (cardText is null) return;
        var line = $"Tiempo {Format(_elapsed)}   ·   Frutas {_fruits}";
        cardText.text = record
            ? line + (float.IsPositiveInfinity(best) ? "\nPrimer tiempo de este nivel" : "\n¡Nuevo récord! Antes: " + Format(best))
            : line + "\nMejor tiempo: " + Format(best);
    }

    // Whole seconds as the HUD shows them ("2:07"), each made once.
    private static string WholeSeconds(int s)
    {
        if ((uint)s >= (uint)Seconds.Length) return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
        return Seconds[s] ??= string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
