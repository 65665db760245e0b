// Text pixel-art sheets: a sprite sheet may be written as text in
// Content/art/<sheet>.txt and is turned into one atlas image at load time (the shipped sheets are PNG pictures,
// see PngSheet; tools/art/txt2png.cs turns a text sheet into one).
//
//   # a line starting with '#' is a comment, anywhere in the file
//   size 32 32          # frame size in pixels for the frames that follow (1..1024 each way)
//   pivot 16 32         # origin in pixels from the frame's top-left for the frames that follow
//   palette             # starts a new palette; the lines after it are "<char> <RRGGBB or RRGGBBAA>"
//   k 1a1c2c
//   g 38b764
//   frame idle/0        # then exactly <height> rows of exactly <width> palette chars
//   ..kkkk..
//   ...
//   frame idle/1 like idle/0 shift 0 1
//
// Rules:
// - '.' is always transparent and cannot be redefined; a palette char is any single
//   character other than '.' and '#'. Redefining a char in the same palette is an error.
// - Blank lines are ignored outside frames. Inside a frame every line is a row: a blank
//   line or a directive there means the frame is missing rows.
// - A '#' after whitespace ends a directive or palette line ("size 32 32  # heroes").
// - `size` resets the pivot to the bottom centre (width/2, height); put `pivot` after it.
// - `frame <name> like <earlier> [shift <dx> <dy>]` copies an earlier frame (its size and
//   pivot too) moved right by dx and down by dy; pixels moved off the edge are dropped and
//   the uncovered ones are transparent. No rows follow it.
// - Frame names are unique within a sheet and cannot hold ':' (the game names sprites
//   "sheet:frame", e.g. "rana:idle/0"; the sheet name is the file name without ".txt").
// - Frames are packed into the atlas in file order, left to right in rows at most
//   1024 px wide, with a 1 px transparent gap between frames and between rows.
// Row and column numbers in error messages count from 1, like an editor's.

using System.Globalization;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// Reads the game's text pixel-art sheets into an atlas and named frames.
public static class PixelArt
{
    /// Widest atlas the packer builds, in pixels.
    public const int MaxAtlasWidth = 1024;

    /// Transparent pixels between neighbouring frames in the atlas.
    public const int Gap = 1;

    /// Parses one sheet; errors are <see cref="ContentException"/>s naming <paramref name="fileNameForErrors"/> and the line.
    public static SpriteSheet Parse(string sheetName, string text, string fileNameForErrors)
    {
        ArgumentNullException.ThrowIfNull(sheetName);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(fileNameForErrors);
        List<ParsedFrame> frames = new Reader(fileNameForErrors).ReadAll(text);
        return Pack(sheetName, frames);
    }

    private static SpriteSheet Pack(string sheetName, List<ParsedFrame> frames)
    {
        var placed = new SpriteFrame[frames.Count];
        int x = 0, y = 0, rowHeight = 0, atlasWidth = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            ParsedFrame f = frames[i];
            if (x > 0 && x + f.Width > MaxAtlasWidth)
            {
                y += rowHeight + Gap;
                x = 0;
                rowHeight = 0;
            }
            placed[i] = new SpriteFrame(f.Name, x, y, f.Width, f.Height, f.PivotX, f.PivotY);
            atlasWidth = Math.Max(atlasWidth, x + f.Width);
            rowHeight = Math.Max(rowHeight, f.Height);
            x += f.Width + Gap;
        }
        int atlasHeight = y + rowHeight;
        var rgba = new byte[atlasWidth * atlasHeight * 4];
        for (int i = 0; i < frames.Count; i++)
        {
            ParsedFrame f = frames[i];
            SpriteFrame p = placed[i];
            for (int py = 0; py < f.Height; py++)
            {
                for (int px = 0; px < f.Width; px++)
                {
                    uint c = f.Pixels[py * f.Width + px];
                    int o = ((p.Y + py) * atlasWidth + p.X + px) * 4;
                    rgba[o] = (byte)(c >> 24);
                    rgba[o + 1] = (byte)(c >> 16);
                    rgba[o + 2] = (byte)(c >> 8);
                    rgba[o + 3] = (byte)c;
                }
            }
        }
        return new SpriteSheet(sheetName, new ImageData(atlasWidth, atlasHeight, rgba), placed);
    }

    /// A frame as read from the file, before packing; pixels are 0xRRGGBBAA, row-major.
    private sealed record ParsedFrame(string Name, int Line, int Width, int Height, float PivotX, float PivotY, uint[] Pixels);

    /// Line-by-line reader holding the directive state of one file.
    private sealed class Reader(string file)
    {
        private const string FrameUsage = "expected 'frame <name>' or 'frame <name> like <earlier frame> [shift <dx> <dy>]'";

        private readonly List<ParsedFrame> _frames = new();
        private readonly Dictionary<string, ParsedFrame> _byName = new(StringComparer.Ordinal);
        private readonly Dictionary<char, uint> _palette = new();
        private readonly Dictionary<char, int> _paletteLines = new();
        private bool _inPalette;
        private int _width, _height;
        private float _pivotX, _pivotY;

        // The frame whose rows are being read, if any.
        private string? _rowsFrame;
        private int _rowsFrameLine, _rowsRead;
        private uint[]? _rowsPixels;

        public List<ParsedFrame> ReadAll(string text)
        {
            string[] lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
                ReadLine(lines[i].TrimEnd(), i + 1);
            if (_rowsFrame is not null)
                throw MissingRows();
            if (_frames.Count == 0)
                throw new ContentException(file, 0, "the sheet has no frames");
            return _frames;
        }

        private void ReadLine(string line, int lineNo)
        {
            if (line.TrimStart().StartsWith('#'))
                return;
            if (_rowsFrame is not null)
            {
                ReadRow(line, lineNo);
                return;
            }
            string[] t = Tokens(line);
            if (t.Length == 0)
                return;
            if (_inPalette && t[0].Length == 1)
            {
                ReadPaletteEntry(t, lineNo);
                return;
            }
            _inPalette = false;
            switch (t[0])
            {
                case "size":
                    ReadSize(t, lineNo);
                    break;
                case "pivot":
                    ReadPivot(t, lineNo);
                    break;
                case "palette":
                    if (t.Length != 1)
                        throw Error(lineNo, "'palette' takes no values; list the colours on the lines after it");
                    _palette.Clear();
                    _paletteLines.Clear();
                    _inPalette = true;
                    break;
                case "frame":
                    ReadFrame(t, lineNo);
                    break;
                default:
                    throw Error(lineNo, $"unknown directive '{t[0]}' (expected size, pivot, palette or frame)");
            }
        }

        private void ReadRow(string line, int lineNo)
        {
            if (line.Length == 0 || line.AsSpan().IndexOfAny(' ', '\t') >= 0)
                throw MissingRows();
            int row = _rowsRead + 1;
            if (line.Length != _width)
                throw Error(lineNo, $"row {row} of frame '{_rowsFrame}' is {line.Length} pixels wide, expected {_width}");
            uint[] pixels = _rowsPixels!;
            for (int x = 0; x < line.Length; x++)
            {
                char c = line[x];
                uint colour = 0;
                if (c != '.' && !_palette.TryGetValue(c, out colour))
                    throw Error(lineNo, $"unknown palette char '{c}' in frame '{_rowsFrame}', row {row}, column {x + 1}");
                pixels[_rowsRead * _width + x] = colour;
            }
            _rowsRead++;
            if (_rowsRead == _height)
            {
                Add(new ParsedFrame(_rowsFrame!, _rowsFrameLine, _width, _height, _pivotX, _pivotY, pixels));
                _rowsFrame = null;
                _rowsPixels = null;
            }
        }

        private void ReadPaletteEntry(string[] t, int lineNo)
        {
            char c = t[0][0];
            if (t.Length != 2)
                throw Error(lineNo, $"palette line must be '<char> <RRGGBB or RRGGBBAA>'");
            if (c == '.')
                throw Error(lineNo, "'.' is always transparent and cannot be given a colour");
            if (_paletteLines.TryGetValue(c, out int first))
                throw Error(lineNo, $"palette char '{c}' is already defined on line {first}");
            string hex = t[1];
            if ((hex.Length != 6 && hex.Length != 8) || !IsHex(hex))
                throw Error(lineNo, $"bad colour '{hex}' for palette char '{c}' (expected RRGGBB or RRGGBBAA)");
            uint v = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            _palette[c] = hex.Length == 6 ? (v << 8) | 0xFF : v;
            _paletteLines[c] = lineNo;
        }

        private void ReadSize(string[] t, int lineNo)
        {
            if (t.Length != 3 || !TryInt(t[1], out int w) || !TryInt(t[2], out int h))
                throw Error(lineNo, "expected 'size <width> <height>' in whole pixels");
            if (w < 1 || h < 1 || w > MaxAtlasWidth || h > MaxAtlasWidth)
                throw Error(lineNo, $"frame size {w}x{h} is out of range (1..{MaxAtlasWidth} each way)");
            _width = w;
            _height = h;
            _pivotX = w / 2f;
            _pivotY = h;
        }

        private void ReadPivot(string[] t, int lineNo)
        {
            if (t.Length != 3 || !TryFloat(t[1], out float x) || !TryFloat(t[2], out float y))
                throw Error(lineNo, "expected 'pivot <x> <y>' in pixels from the frame's top-left");
            _pivotX = x;
            _pivotY = y;
        }

        private void ReadFrame(string[] t, int lineNo)
        {
            if (t.Length != 2 && t.Length != 4 && t.Length != 7)
                throw Error(lineNo, FrameUsage);
            string name = t[1];
            if (name.Contains(':'))
                throw Error(lineNo, $"frame name '{name}' cannot contain ':'");
            if (_byName.TryGetValue(name, out ParsedFrame? earlier))
                throw Error(lineNo, $"duplicate frame '{name}' (first defined on line {earlier.Line})");
            if (t.Length == 2)
            {
                if (_width == 0)
                    throw Error(lineNo, $"frame '{name}' comes before any 'size' line");
                _rowsFrame = name;
                _rowsFrameLine = lineNo;
                _rowsRead = 0;
                _rowsPixels = new uint[_width * _height];
                return;
            }
            if (t[2] != "like")
                throw Error(lineNo, FrameUsage);
            int dx = 0, dy = 0;
            if (t.Length == 7 && (t[4] != "shift" || !TryInt(t[5], out dx) || !TryInt(t[6], out dy)))
                throw Error(lineNo, FrameUsage);
            if (!_byName.TryGetValue(t[3], out ParsedFrame? source))
                throw Error(lineNo, $"frame '{name}' is like unknown frame '{t[3]}' (it must be defined earlier in the file)");
            Add(source with { Name = name, Line = lineNo, Pixels = Shifted(source, dx, dy) });
        }

        private static uint[] Shifted(ParsedFrame f, int dx, int dy)
        {
            var result = new uint[f.Pixels.Length];
            for (int y = 0; y < f.Height; y++)
            {
                int sy = y - dy;
                if (sy < 0 || sy >= f.Height)
                    continue;
                for (int x = 0; x < f.Width; x++)
                {
                    int sx = x - dx;
                    if (sx >= 0 && sx < f.Width)
                        result[y * f.Width + x] = f.Pixels[sy * f.Width + sx];
                }
            }
            return result;
        }

        private void Add(ParsedFrame f)
        {
            _frames.Add(f);
            _byName.Add(f.Name, f);
        }

        private ContentException MissingRows() =>
            Error(_rowsFrameLine, $"frame '{_rowsFrame}' has {_rowsRead} rows, expected {_height}");

        private ContentException Error(int line, string detail) => new(file, line, detail);

        private static string[] Tokens(string line)
        {
            int hash = -1;
            for (int i = 1; i < line.Length; i++)
            {
                if (line[i] == '#' && char.IsWhiteSpace(line[i - 1]))
                {
                    hash = i;
                    break;
                }
            }
            string content = hash < 0 ? line : line[..hash];
            return content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        }

        private static bool IsHex(string s)
        {
            foreach (char c in s)
            {
                if (!char.IsAsciiHexDigit(c))
                    return false;
            }
            return true;
        }

        private static bool TryInt(string s, out int value) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

        private static bool TryFloat(string s, out float value) =>
            float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }
}
