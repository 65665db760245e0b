using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// <summary>Shows over everything why the last scene load did not start, until a scene loads well.</summary>
/// <remarks>The scene that was playing goes on under it (a broken level leaves the player in the menu; a broken file
/// saved while watching keeps the last good version running). Each problem names its file, object, component and
/// field; long ones are wrapped, and what does not fit is counted.</remarks>
public sealed class ProblemBanner : IDrawPass
{
    private const float TextSize = 18f;
    private const float LineHeight = 22f;
    private const int CharsPerLine = 108;
    private const int MaxLines = 12;
    private readonly List<string> _lines = new();
    private long _shownFrame = -1;
    private int _shownCount;

    /// Adds the banner's commands while there are problems.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        var problems = runtime.Scenes.Problems;
        if (problems.Count == 0) return;
        if (_shownFrame != runtime.Scenes.ProblemsFrame || _shownCount != problems.Count) Wrap(problems, runtime.Scenes.ProblemsFrame);
        var height = 16f + LineHeight * _lines.Count;
        draw.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = int.MaxValue, X = 0, Y = 0, W = VirtualScreen.Width, H = height, Color = 0x300810E8 });
        for (var i = 0; i < _lines.Count; i++)
            draw.AddText(new DrawCommand
            {
                Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = int.MaxValue, Order = i + 1, X = 16, Y = 8 + i * LineHeight,
                W = VirtualScreen.Width - 32, H = LineHeight, Size = TextSize, Color = i == 0 ? 0xFFB0A0FF : 0xFFFFFFFF,
            }, _lines[i]);
    }

    /// The lines shown, for tests and the log.
    public IReadOnlyList<string> Lines => _lines;

    private void Wrap(IReadOnlyList<string> problems, long frame)
    {
        _shownFrame = frame;
        _shownCount = problems.Count;
        _lines.Clear();
        _lines.Add(problems.Count == 1 ? "The scene did not start:" : $"The scene did not start ({problems.Count} problems):");
        for (var p = 0; p < problems.Count; p++)
        {
            var text = problems[p];
            var first = true;
            while (text.Length > 0)
            {
                if (_lines.Count == MaxLines)
                {
                    _lines[^1] = $"... and more: see the log";
                    return;
                }
                var take = text.Length;
                var room = first ? CharsPerLine : CharsPerLine - 4;
                if (take > room)
                {
                    take = text.LastIndexOf(' ', room);
                    if (take <= 0) take = room;
                }
                _lines.Add((first ? "" : "    ") + text[..take].TrimEnd());
                text = text[take..].TrimStart();
                first = false;
            }
        }
    }
}
