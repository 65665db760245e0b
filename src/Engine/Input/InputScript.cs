using System.Globalization;

namespace Tarvo.Engine.Input;

/// <summary>A scripted input for headless runs and replays: what is held during each frame.</summary>
/// <remarks>
/// One step a line: <c>COUNT [TOKEN ...]</c> holds the tokens for COUNT frames, then releases them. Tokens:
/// a key name ("space", "d", "right", "e", ...) held; <c>tap:NAME</c> pressed and released within the first frame of
/// the step; <c>pointer:X,Y</c> the mouse button down at virtual-screen pixels X,Y (a click when COUNT is 1), and
/// <c>pointer:X,Y&gt;X2,Y2</c> held while moving in a straight line from the first frame to the last; <c>hover:X,Y</c>
/// (or a move) the mouse there with its button up; <c>touch0:X,Y</c> (fingers 0-9, with moves too) a finger on the
/// screen (fingers are told apart by their number, so two at once hold two things); <c>stick0:X,Y</c> (pads 0-3, each axis -1 to 1, y down, moves too) a pad's left stick, which drives that
/// player's cursor where a screen gives cursors; <c>pad0:south</c> (pads 0-3; south, east, west, north, up, down,
/// left, right, start, select) a pad button held.
/// Blank lines and text after '#' are ignored. After the last step nothing is held.
/// </remarks>
public sealed class InputScript
{
    private readonly List<(int Frames, Action<InputSnapshot, int, int> Apply)> _steps = new();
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
            Action<InputSnapshot, int, int> apply = (_, _, _) => { };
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
        _steps[_step].Apply(snapshot, _frameInStep, _steps[_step].Frames);
        _frameInStep++;
    }

    private static Action<InputSnapshot, int, int> Token(string token, string file, int line)
    {
        if (token.StartsWith("tap:", StringComparison.Ordinal))
        {
            var key = KeyOf(token[4..], file, line);
            return (s, frame, _) => { if (frame == 0) s.KeysTapped[(int)key] = true; };
        }
        if (token.StartsWith("pointer:", StringComparison.Ordinal))
        {
            var path = PathOf(token, 8, file, line);
            return (s, frame, count) =>
            {
                var (x, y) = path.At(frame, count);
                s.PointerDown = true;
                s.PointerX = x;
                s.PointerY = y;
            };
        }
        if (token.StartsWith("hover:", StringComparison.Ordinal))
        {
            var path = PathOf(token, 6, file, line);
            return (s, frame, count) => (s.PointerX, s.PointerY) = path.At(frame, count);
        }
        if (token.Length > 6 && token.StartsWith("touch", StringComparison.Ordinal) && token[5] is >= '0' and <= '9' && token[6] == ':')
        {
            var id = token[5] - '0';
            var path = PathOf(token, 7, file, line);
            return (s, frame, count) =>
            {
                var (x, y) = path.At(frame, count);
                s.AddTouch(id, x, y);
            };
        }
        if (token.Length > 6 && token.StartsWith("stick", StringComparison.Ordinal) && token[5] is >= '0' and <= '3' && token[6] == ':')
        {
            var pad = token[5] - '0';
            var path = PathOf(token, 7, file, line);
            if (MathF.Abs(path.X0) > 1f || MathF.Abs(path.Y0) > 1f || MathF.Abs(path.X1) > 1f || MathF.Abs(path.Y1) > 1f)
                throw new FormatException($"{file}:{line}: a stick goes from -1 to 1 on each axis, found '{token}'");
            return (s, frame, count) =>
            {
                var (x, y) = path.At(frame, count);
                s.PadConnected[pad] = true;
                s.PadAxes[pad * 2] = x;
                s.PadAxes[pad * 2 + 1] = y;
            };
        }
        if (token.StartsWith("pad", StringComparison.Ordinal))
        {
            if (!TryPadButton(token, out var pad, out var button))
                throw new FormatException($"{file}:{line}: unknown pad button in '{token}'");
            return (s, _, _) =>
            {
                s.PadConnected[pad] = true;
                s.PadButtonsDown[pad * (int)PadButton.Count + (int)button] = true;
            };
        }
        var held = KeyOf(token, file, line);
        return (s, _, _) => s.KeysDown[(int)held] = true;
    }

    /// A point held through a step, or moved in a straight line from its first frame to its last.
    private readonly record struct Path(float X0, float Y0, float X1, float Y1)
    {
        public (float X, float Y) At(int frame, int count)
        {
            var t = count <= 1 ? 1f : frame / (float)(count - 1);
            return (X0 + (X1 - X0) * t, Y0 + (Y1 - Y0) * t);
        }
    }

    private static Path PathOf(string token, int start, string file, int line)
    {
        var ends = token[start..].Split('>');
        if (ends.Length is < 1 or > 2 || !PointOf(ends[0], out var x0, out var y0))
            throw new FormatException($"{file}:{line}: expected {token[..start]}X,Y or {token[..start]}X,Y>X2,Y2, found '{token}'");
        if (ends.Length == 1) return new Path(x0, y0, x0, y0);
        if (!PointOf(ends[1], out var x1, out var y1))
            throw new FormatException($"{file}:{line}: expected {token[..start]}X,Y>X2,Y2, found '{token}'");
        return new Path(x0, y0, x1, y1);
    }

    private static bool PointOf(string text, out float x, out float y)
    {
        x = y = 0f;
        var xy = text.Split(',');
        return xy.Length == 2 && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out x) && float.IsFinite(x) &&
               float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out y) && float.IsFinite(y);
    }

    /// Reads "padN:button" (pads 0-3) into a pad slot and a button.
    internal static bool TryPadButton(string token, out int pad, out PadButton button)
    {
        pad = 0;
        button = PadButton.South;
        if (token.Length <= 5 || !token.StartsWith("pad", StringComparison.Ordinal) || token[4] != ':' || token[3] is < '0' or > '3') return false;
        pad = token[3] - '0';
        PadButton? found = token[5..] switch
        {
            "south" => PadButton.South, "east" => PadButton.East, "west" => PadButton.West, "north" => PadButton.North,
            "up" => PadButton.DPadUp, "down" => PadButton.DPadDown, "left" => PadButton.DPadLeft, "right" => PadButton.DPadRight,
            "start" => PadButton.Start, "select" => PadButton.Select,
            _ => null,
        };
        if (found is null) return false;
        button = found.Value;
        return true;
    }

    private static Key KeyOf(string name, string file, int line) =>
        KeyNames.TryParse(name, out var k) ? k : throw new FormatException($"{file}:{line}: unknown key '{name}'");
}
