using System.Globalization;

namespace Tarvo.Engine.Input;

/// <summary>A scripted input for headless runs and replays: what is held during each frame.</summary>
/// <remarks>
/// One step a line: <c>COUNT [TOKEN ...]</c> holds the tokens for COUNT frames, then releases them. Tokens:
/// a key name ("space", "d", "right", "e", ...) held; <c>tap:NAME</c> pressed and released within the first frame of
/// the step; <c>pointer:X,Y</c> the pointer down at virtual-screen pixels X,Y (a click when COUNT is 1);
/// <c>pad0:south</c> (pads 0-3; south, east, west, north, up, down, left, right, start, select) a pad button held;
/// <c>touch0:X,Y</c> (fingers 0-9) a finger on a touch screen at virtual-screen pixels X,Y (fingers are told apart by
/// their number, so two at once hold two controls).
/// Blank lines and text after '#' are ignored. After the last step nothing is held.
/// </remarks>
public sealed class InputScript
{
    private readonly List<(int Frames, Action<InputSnapshot, bool> Apply)> _steps = new();
    private int _step;
    private int _frameInStep;

    /// Total frames the script covers.
    public int TotalFrames { get; private set; }

    /// Reads a script; throws <see cref="FormatException"/> naming the line at fault.
    public static InputScript Parse(string text, string fileName = "input")
    {
        var script = new InputScript();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                throw new FormatException($"{fileName}:{i + 1}: a step starts with a frame count of 1 or more, found '{parts[0]}'");
            Action<InputSnapshot, bool> apply = (_, _) => { };
            for (var p = 1; p < parts.Length; p++) apply += Token(parts[p], fileName, i + 1);
            script._steps.Add((count, apply));
            script.TotalFrames += count;
        }
        return script;
    }

    /// Fills the snapshot for the next frame; past the end nothing is held.
    public void Next(InputSnapshot snapshot)
    {
        snapshot.Clear();
        while (_step < _steps.Count && _frameInStep >= _steps[_step].Frames)
        {
            _step++;
            _frameInStep = 0;
        }
        if (_step >= _steps.Count) return;
        _steps[_step].Apply(snapshot, _frameInStep == 0);
        _frameInStep++;
    }

    private static Action<InputSnapshot, bool> Token(string token, string file, int line)
    {
        if (token.StartsWith("tap:", StringComparison.Ordinal))
        {
            var key = KeyOf(token[4..], file, line);
            return (s, first) => { if (first) s.KeysTapped[(int)key] = true; };
        }
        if (token.StartsWith("pointer:", StringComparison.Ordinal))
        {
            var xy = token[8..].Split(',');
            if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
                !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                throw new FormatException($"{file}:{line}: expected pointer:X,Y, found '{token}'");
            return (s, _) => { s.PointerDown = true; s.PointerX = x; s.PointerY = y; };
        }
        if (token.Length > 7 && token.StartsWith("touch", StringComparison.Ordinal) && token[5] is >= '0' and <= '9' && token[6] == ':')
        {
            var id = token[5] - '0';
            var xy = token[7..].Split(',');
            if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var tx) ||
                !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ty))
                throw new FormatException($"{file}:{line}: expected touchN:X,Y, found '{token}'");
            return (s, _) => s.AddTouch(id, tx, ty);
        }
        if (token.Length > 4 && token.StartsWith("pad", StringComparison.Ordinal) && token[4] == ':' && token[3] is >= '0' and <= '3')
        {
            var pad = token[3] - '0';
            var button = token[5..] switch
            {
                "south" => PadButton.South, "east" => PadButton.East, "west" => PadButton.West, "north" => PadButton.North,
                "up" => PadButton.DPadUp, "down" => PadButton.DPadDown, "left" => PadButton.DPadLeft, "right" => PadButton.DPadRight,
                "start" => PadButton.Start, "select" => PadButton.Select,
                _ => throw new FormatException($"{file}:{line}: unknown pad button in '{token}'"),
            };
            return (s, _) =>
            {
                s.PadConnected[pad] = true;
                s.PadButtonsDown[pad * (int)PadButton.Count + (int)button] = true;
            };
        }
        var held = KeyOf(token, file, line);
        return (s, _) => s.KeysDown[(int)held] = true;
    }

    private static Key KeyOf(string name, string file, int line) =>
        KeyNames.TryParse(name, out var k) ? k : throw new FormatException($"{file}:{line}: unknown key '{name}'");
}
