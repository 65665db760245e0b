using Tarvo.Engine.Input;

namespace Tarvo.Bench;

/// The input of every frame, made before measuring so that feeding it costs nothing per frame.
internal sealed class ScriptedInput
{
    /// The first level's default: run right with a jump and an air jump, then back left with a dash into the wall, again
    /// and again, so that running, landing, wall contacts and the dash effect all take part.
    public const string Nivel1Loop = """
        # right with a jump and an air jump, stopping short of the spiked dip
        20 d
        14 d space
        6 d
        1 d tap:space
        14 d
        # a short hop in place
        6 space
        30
        # back left, a dash, and into the left wall with a wall slide
        20 a
        14 a space
        10 a
        3 a e
        40 a
        20 a space
        40 a
        30
        """;

    private readonly InputSnapshot[] _frames;
    private readonly bool _loops;
    private readonly InputSnapshot _idle = new();

    private ScriptedInput(InputSnapshot[] frames, bool loops)
    {
        _frames = frames;
        _loops = loops;
    }

    /// Nothing held, ever.
    public static ScriptedInput Idle { get; } = new(Array.Empty<InputSnapshot>(), false);

    /// Plays a script's first <paramref name="frames"/> frames; a looping script starts over at its end, otherwise
    /// nothing is held after it.
    public static ScriptedInput From(string text, string name, bool loops, int frames)
    {
        var script = InputScript.Parse(text, name);
        var n = loops ? script.TotalFrames : Math.Min(script.TotalFrames, frames);
        var all = new InputSnapshot[n];
        for (var i = 0; i < n; i++)
        {
            all[i] = new InputSnapshot();
            script.Next(all[i]);
        }
        return new ScriptedInput(all, loops && n > 0);
    }

    /// The input of frame <paramref name="frame"/> (0-based).
    public InputSnapshot Get(int frame)
    {
        if (_loops) return _frames[frame % _frames.Length];
        return frame < _frames.Length ? _frames[frame] : _idle;
    }
}
