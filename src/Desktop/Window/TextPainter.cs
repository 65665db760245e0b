using System.Numerics;
using System.Text;
using Raylib_cs;
using Tarvo.Engine.Rendering;

namespace Tarvo.Desktop.Window;

/// Draws text commands with the built-in pixel font (it has every Latin-1 letter: ñ, á, ü, ¿, ¡ ...),
/// scaled in whole steps so the letters stay crisp; lines line up in their rectangle and can carry a dark outline.
internal sealed unsafe class TextPainter
{
    /// Height of the built-in font's glyphs at scale 1.
    public const int BaseSize = 10;

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-2, -2), new(0, -2), new(2, -2), new(-2, 0), new(2, 0), new(-2, 2), new(0, 2), new(2, 2),
        new(-1, -1), new(1, -1), new(-1, 1), new(1, 1),
    };

    private readonly Font _font = Raylib.GetFontDefault();
    private byte[] _utf8 = new byte[256];
    private char[] _chars = new char[256];

    /// The whole-number scale used for a requested letter height (at least 1).
    public static int ScaleFor(float size) => Math.Max(1, (int)MathF.Round(size / BaseSize));

    /// Draws one text command, with its text, in virtual pixels.
    public void Draw(in DrawCommand c, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var scale = ScaleFor(c.Size);
        float size = scale * BaseSize, spacing = scale, gap = 2 * scale;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == '\n') lines++;
        var total = lines * size + (lines - 1) * gap;
        var y = MathF.Round(c.Y + (c.H - total) / 2f);
        var tint = Colors.From(c.Color);
        var dark = new Color((byte)12, (byte)12, (byte)20, tint.A);
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start).TrimEnd('\r');
            if (line.Length > 0) DrawLine(line, c, y, size, spacing, tint, dark);
            y += size + gap;
            start = end + 1;
        }
    }

    private void DrawLine(ReadOnlySpan<char> line, in DrawCommand c, float y, float size, float spacing, Color tint, Color dark)
    {
        // The window's letters stop at U+00FF: an ellipsis is drawn as three dots.
        if (line.Contains('\u2026'))
        {
            if (_chars.Length < line.Length * 3) _chars = new char[line.Length * 3];
            var w = 0;
            foreach (var ch in line)
            {
                if (ch != '\u2026') _chars[w++] = ch;
                else { _chars[w++] = '.'; _chars[w++] = '.'; _chars[w++] = '.'; }
            }
            line = _chars.AsSpan(0, w);
        }
        var n = Encoding.UTF8.GetByteCount(line);
        if (n + 1 > _utf8.Length) _utf8 = new byte[Math.Max(n + 1, _utf8.Length * 2)];
        Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[n] = 0;
        fixed (byte* p = _utf8)
        {
            var s = (sbyte*)p;
            var width = Raylib.MeasureTextEx(_font, s, size, spacing).X;
            var pos = new Vector2(MathF.Round(c.X + (c.W - width) * c.PivotX), y);
            if (c.FlipX)
                for (var i = 0; i < OutlineOffsets.Length; i++)
                    Raylib.DrawTextEx(_font, s, pos + OutlineOffsets[i], size, spacing, dark);
            Raylib.DrawTextEx(_font, s, pos, size, spacing, tint);
        }
    }
}
