/*
 * Checks two ways of getting a sprite sheet: PixelArt.Parse on text sheets written inside the
 * tests, and PngSheet.Load on the art shipped with the game. The text half compares frame
 * rectangles, pivots and atlas pixels with values worked out by hand, then feeds in broken sheets
 * and checks the reported line. The shipped half goes through ShippedSheet, which finds the art
 * folder from the test binaries' location, loads a sheet and keeps it in the static Loaded table
 * for later cases. Those tests need the repository's source tree on disk.
 */
using System.Text;
using Tarvo.Engine.Content;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Tests.Content;

public class PixelArtTests
{
    /// <summary>
    /// Colours are packed as RRGGBBAA, so the low byte is alpha. A six-digit palette entry gets
    /// alpha FF, an eight-digit one keeps its own.
    /// </summary>
    private const uint Ink = 0x1A1C2CFF;
    private const uint Red = 0xFF000080;

    /// <summary>
    /// Frame b copies a moved one pixel right and one up, and each size line applies to the frames
    /// after it. The second size line is followed by a pivot and the third is not, so d shows that
    /// a new size puts the pivot back to the bottom centre, (1.5, 1) for 3x1.
    /// </summary>
    private const string Fixture =
        "# fixture sheet\n" +
        "size 4 3   # default pivot\n" +
        "palette\n" +
        "k 1a1c2c\n" +
        "r ff000080   # half-transparent red\n" +
        "\n" +
        "frame a\n" +
        "k..k\n" +
        ".rr.\n" +
        "kkkk\n" +
        "frame b like a shift 1 -1\n" +
        "size 2 2\n" +
        "pivot 0 0.5\n" +
        "frame c\n" +
        "kr\n" +
        "rk\n" +
        "size 3 1\n" +
        "frame d\n" +
        "k.k\n";

    [Fact]
    public void Fixture_frames_are_packed_left_to_right_with_a_gap_and_keep_their_pivots()
    {
        SpriteSheet sheet = PixelArt.Parse("fix", Fixture, "art/fix.txt");

        Assert.Equal("fix", sheet.Name);
        Assert.Equal(new[] { "a", "b", "c", "d" }, sheet.FrameList.Select(f => f.Name));
        Assert.Equal(new SpriteFrame("a", 0, 0, 4, 3, 2f, 3f), sheet.Frames["a"]);
        // One empty column separates neighbours: b starts at 4 + 1 = 5, c at 5 + 4 + 1 = 10 and d
        // at 10 + 2 + 1 = 13.
        Assert.Equal(new SpriteFrame("b", 5, 0, 4, 3, 2f, 3f), sheet.Frames["b"]);
        Assert.Equal(new SpriteFrame("c", 10, 0, 2, 2, 0f, 0.5f), sheet.Frames["c"]);
        Assert.Equal(new SpriteFrame("d", 13, 0, 3, 1, 1.5f, 1f), sheet.Frames["d"]);
        Assert.Equal(16, sheet.Atlas.Width);
        Assert.Equal(3, sheet.Atlas.Height);
    }

    [Fact]
    public void Fixture_pixels_land_in_the_atlas_with_palette_colours_shift_and_transparent_gaps()
    {
        ImageData atlas = PixelArt.Parse("fix", Fixture, "art/fix.txt").Atlas;

        // The last dot before each space is the gap column. In b, the top row of a has moved out
        // of the frame, kkkk has become .kkk because its fourth pixel is cut off at the right
        // edge, and the bottom row is left empty.
        string[] expected =
        {
            "k..k. ..rr. kr. k.k",
            ".rr.. .kkk. rk. ...",
            "kkkk. ..... ... ...",
        };
        for (int y = 0; y < expected.Length; y++)
        {
            string row = expected[y].Replace(" ", "");
            for (int x = 0; x < row.Length; x++)
            {
                uint want = row[x] switch { 'k' => Ink, 'r' => Red, _ => 0u };
                Assert.True(want == atlas.GetPixel(x, y), $"pixel ({x},{y}): expected {want:X8}, got {atlas.GetPixel(x, y):X8}");
            }
        }
        // GetPixel hides the byte order, so the raw bytes are checked too: pixel (1,1) is the
        // first r of frame a, and in a 16-wide atlas it starts at byte (16 + 1) * 4 = 68.
        int red = (1 * atlas.Width + 1) * 4;
        Assert.Equal(new byte[] { 0xFF, 0x00, 0x00, 0x80 }, atlas.Rgba[red..(red + 4)]);
    }

    [Fact]
    public void Windows_line_endings_and_trailing_spaces_read_the_same()
    {
        // Puts two spaces and a carriage return at the end of every line, pixel rows included,
        // where an untrimmed row would come out too wide.
        string crlf = Fixture.Replace("\n", "  \r\n");

        SpriteSheet a = PixelArt.Parse("fix", Fixture, "art/fix.txt");
        SpriteSheet b = PixelArt.Parse("fix", crlf, "art/fix.txt");

        Assert.Equal(a.FrameList, b.FrameList);
        Assert.Equal(a.Atlas.Rgba, b.Atlas.Rgba);
    }

    [Fact]
    public void Frames_wrap_to_a_new_row_past_the_atlas_width_limit()
    {
        // Two frames of 500 pixels fit in a row, 500 + 1 + 500 = 1001; a third would reach 1502
        // and has to wrap.
        var text = new StringBuilder("size 500 2\npalette\nk 000000\n");
        for (int i = 0; i < 3; i++)
            text.Append($"frame f{i}\n").Append('k', 500).Append('\n').Append('k', 500).Append('\n');

        SpriteSheet sheet = PixelArt.Parse("wide", text.ToString(), "art/wide.txt");

        Assert.Equal((0, 0), (sheet.Frames["f0"].X, sheet.Frames["f0"].Y));
        Assert.Equal((501, 0), (sheet.Frames["f1"].X, sheet.Frames["f1"].Y));
        // The new row starts below the 2-pixel frames and one empty row, at y = 3, which makes the
        // atlas 3 + 2 = 5 high.
        Assert.Equal((0, 3), (sheet.Frames["f2"].X, sheet.Frames["f2"].Y));
        Assert.Equal(1001, sheet.Atlas.Width);
        Assert.Equal(5, sheet.Atlas.Height);
        // Row 2 is the gap and stays fully transparent, while the last pixel of f2 is opaque
        // black. The two differ only in the alpha byte.
        Assert.Equal(0u, sheet.Atlas.GetPixel(0, 2));
        Assert.Equal(0x000000FFu, sheet.Atlas.GetPixel(499, 4));
    }

    public static TheoryData<string, string, int, string> Malformed => new()
    {
        { "unknown palette char", "size 2 1\npalette\nk 000000\nframe a\nkx\n", 5, "unknown palette char 'x' in frame 'a', row 1, column 2" },
        { "char of an earlier palette", "size 1 1\npalette\nk 000000\npalette\nw ffffff\nframe a\nk\n", 7, "unknown palette char 'k'" },
        { "row too narrow", "# hero\nsize 3 2\npalette\nk 000000\nframe idle/0\nkkk\nkk\n", 7, "row 2 of frame 'idle/0' is 2 pixels wide, expected 3" },
        { "row too wide", "size 2 1\npalette\nk 000000\nframe a\nkkk\n", 5, "row 1 of frame 'a' is 3 pixels wide, expected 2" },
        { "rows missing at end of file", "size 2 2\npalette\nk 000000\nframe a\nkk\n", 4, "frame 'a' has 1 rows, expected 2" },
        { "rows cut by a directive", "size 2 2\npalette\nk 000000\nframe a\nkk\nframe b\nkk\nkk\n", 4, "frame 'a' has 1 rows, expected 2" },
        { "rows cut by a blank line", "size 1 2\npalette\nk 000000\n\nframe a\nk\n\nk\n", 5, "frame 'a' has 1 rows, expected 2" },
        { "duplicate frame", "size 1 1\npalette\nk 000000\nframe a\nk\n\nframe a\nk\n", 7, "duplicate frame 'a' (first defined on line 4)" },
        { "duplicate frame by like", "size 1 1\npalette\nk 000000\nframe a\nk\nframe a like a\n", 6, "duplicate frame 'a'" },
        { "bad hex digit", "size 1 1\npalette\nk 00000g\nframe a\nk\n", 3, "bad colour '00000g' for palette char 'k'" },
        { "short hex", "size 1 1\npalette\nk 12345\nframe a\nk\n", 3, "bad colour '12345'" },
        { "hex with sign", "size 1 1\npalette\nk -12345\nframe a\nk\n", 3, "bad colour '-12345'" },
        { "palette line without colour", "palette\nk\n", 2, "palette line must be" },
        { "transparent redefined", "palette\n. ff0000\n", 2, "'.' is always transparent" },
        { "palette char twice", "palette\nk 000000\n# again\nk ffffff\n", 4, "palette char 'k' is already defined on line 2" },
        { "unknown directive", "# top\nsise 32 32\n", 2, "unknown directive 'sise'" },
        { "colour outside a palette", "size 1 1\nk 000000\n", 2, "unknown directive 'k'" },
        { "like of an unknown frame", "size 1 1\npalette\nk 000000\nframe a\nk\nframe b like idle/0 shift 0 1\n", 6, "frame 'b' is like unknown frame 'idle/0'" },
        { "like of a later frame", "size 1 1\npalette\nk 000000\nframe b like a\nframe a\nk\n", 4, "unknown frame 'a'" },
        { "shift missing dy", "size 1 1\npalette\nk 000000\nframe a\nk\nframe b like a shift 1\n", 6, "expected 'frame <name>'" },
        { "shift not a number", "size 1 1\npalette\nk 000000\nframe a\nk\nframe b like a shift x 1\n", 6, "expected 'frame <name>'" },
        { "frame before size", "palette\nk 000000\nframe a\nk\n", 3, "frame 'a' comes before any 'size' line" },
        { "colon in frame name", "size 1 1\nframe rana:idle\n", 2, "cannot contain ':'" },
        { "zero size", "size 0 4\n", 1, "frame size 0x4 is out of range" },
        { "size too big for the atlas", "size 1025 4\n", 1, "out of range" },
        { "size missing height", "size 32\n", 1, "expected 'size <width> <height>'" },
        { "pivot not a number", "size 2 2\npivot left 2\n", 2, "expected 'pivot <x> <y>'" },
        { "pivot not finite", "size 2 2\npivot NaN 2\n", 2, "expected 'pivot <x> <y>'" },
        { "no frames", "# empty\nsize 2 2\n", 0, "the sheet has no frames" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_sheets_fail_naming_the_file_and_line(string what, string text, int line, string detail)
    {
        var ex = Assert.Throws<ContentException>(() => PixelArt.Parse("bad", text, "art/bad.txt"));

        Assert.True(line == ex.Line, $"{what}: expected line {line}, got {ex.Line} ({ex.Message})");
        Assert.Equal("art/bad.txt", ex.File);
        string prefix = line > 0 ? $"art/bad.txt:{line}: " : "art/bad.txt: ";
        Assert.StartsWith(prefix, ex.Message);
        Assert.Contains(detail, ex.Message);
    }

    private static readonly string[] CharacterSheets = { "rana", "virtualguy", "pinkman", "maskdude" };

    /// Frame groups the game looks up: sheet, frame name prefix, frame count (0 = a single frame "<prefix>/0"), size and pivot.
    public static TheoryData<string, string, int, int, int, float, float> ShippedFrames()
    {
        // Sizes and pivots are in pixels and must match the shipped art exactly. A pivot of (16,
        // 32) in a 32x32 frame is its bottom centre, (16, 16) its middle and (0, 0) its top left
        // corner.
        var data = new TheoryData<string, string, int, int, int, float, float>();
        foreach (string c in CharacterSheets)
        {
            data.Add(c, "idle", 4, 32, 32, 16, 32);
            data.Add(c, "run", 6, 32, 32, 16, 32);
            data.Add(c, "jump", 1, 32, 32, 16, 32);
            data.Add(c, "fall", 1, 32, 32, 16, 32);
            data.Add(c, "doublejump", 4, 32, 32, 16, 32);
            data.Add(c, "wall", 2, 32, 32, 16, 32);
            data.Add(c, "hit", 3, 32, 32, 16, 32);
        }
        foreach (string t in new[] { "grass_l", "grass_m", "grass_r", "dirt", "grass_single", "stone", "stone_top", "wall_r", "platform_l", "platform_m", "platform_r", "brick" })
            data.Add("terrain", t, 0, 16, 16, 0, 0);
        data.Add("terrain", "spike", 0, 16, 16, 8, 16);
        data.Add("items", "apple", 8, 32, 32, 16, 16);
        data.Add("items", "banana", 8, 32, 32, 16, 16);
        data.Add("items", "cherry", 8, 32, 32, 16, 16);
        data.Add("items", "collected", 6, 32, 32, 16, 16);
        data.Add("items", "flag_idle", 1, 64, 64, 32, 64);
        data.Add("items", "flag_out", 8, 64, 64, 32, 64);
        data.Add("items", "trampoline", 1, 28, 28, 14, 28);
        data.Add("items", "trampoline_jump", 4, 28, 28, 14, 28);
        data.Add("items", "door", 1, 32, 48, 16, 48);
        data.Add("items", "moving_platform", 2, 32, 8, 16, 4);
        data.Add("items", "light_off", 1, 16, 16, 8, 8);
        data.Add("items", "light_on", 1, 16, 16, 8, 8);
        data.Add("items", "key_e", 1, 16, 16, 8, 8);
        data.Add("effects", "dust", 5, 16, 16, 8, 16);
        data.Add("effects", "dash", 6, 32, 32, 16, 16);
        data.Add("effects", "heart", 1, 16, 16, 8, 8);
        data.Add("effects", "fruit_icon", 1, 16, 16, 8, 8);
        data.Add("backgrounds", "sky", 1, 64, 64, 0, 0);
        data.Add("backgrounds", "hills", 1, 320, 180, 0, 0);
        data.Add("backgrounds", "menu_bg", 1, 320, 200, 0, 0);
        data.Add("menu", "rock", 1, 64, 64, 32, 64);
        data.Add("menu", "rock_roll", 4, 64, 64, 32, 64);
        data.Add("menu", "rabbit", 2, 32, 32, 16, 32);
        data.Add("menu", "rabbit_run", 4, 32, 32, 16, 32);
        data.Add("menu", "saw", 4, 38, 38, 19, 19);
        data.Add("ui", "panel", 1, 48, 48, 0, 0);
        data.Add("ui", "button", 1, 48, 16, 0, 0);
        data.Add("ui", "button_hover", 1, 48, 16, 0, 0);
        data.Add("ui", "button_pressed", 1, 48, 16, 0, 0);
        data.Add("ui", "pause", 1, 16, 16, 8, 8);
        data.Add("ui", "lock", 1, 16, 16, 8, 8);
        data.Add("ui", "coin", 4, 16, 16, 8, 8);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFrames))]
    public void Shipped_sheets_have_every_frame_the_game_uses(string sheet, string prefix, int count, int width, int height, float pivotX, float pivotY)
    {
        SpriteSheet s = ShippedSheet(sheet);
        // A count of 0 looks up the prefix itself, as for dirt; a count of 1 looks up jump/0, and
        // 4 gives idle/0 to idle/3.
        string[] names = count == 0 ? new[] { prefix } : Enumerable.Range(0, count).Select(i => $"{prefix}/{i}").ToArray();
        foreach (string name in names)
        {
            Assert.True(s.TryGetFrame(name, out SpriteFrame f), $"{sheet}.png has no frame '{name}'");
            Assert.Equal((width, height, pivotX, pivotY), (f.Width, f.Height, f.PivotX, f.PivotY));
            // A rectangle of the right size may still cover an empty part of the picture, so at
            // least one visible pixel is required.
            Assert.True(HasOpaquePixel(s.Atlas, f), $"{sheet}:{name} is empty");
        }
    }

    [Theory]
    [MemberData(nameof(CharacterSheetNames))]
    public void Characters_stand_on_the_bottom_row_when_idle_and_running(string sheet)
    {
        SpriteSheet s = ShippedSheet(sheet);
        foreach (string name in new[] { "idle/0", "idle/1", "idle/2", "idle/3", "run/0", "run/3" })
        {
            SpriteFrame f = s.GetFrame(name);
            bool feet = false;
            // Scans the last row of the frame and stops at the first pixel with any alpha. The
            // pivot of these frames lies on the bottom edge, so an empty last row would show as a
            // gap under the feet.
            for (int x = 0; x < f.Width && !feet; x++)
                feet = (s.Atlas.GetPixel(f.X + x, f.Y + f.Height - 1) & 0xFF) != 0;
            Assert.True(feet, $"{sheet}:{name} does not touch the bottom row, so the character would float");
        }
    }

    public static TheoryData<string> CharacterSheetNames() => new(CharacterSheets);

    [Fact]
    public void Every_shipped_art_file_parses_and_characters_differ()
    {
        string[] files = Directory.GetFiles(ArtFolder(), "*.png");
        // An empty folder would let the loop below pass without checking anything.
        Assert.NotEmpty(files);
        foreach (string file in files)
            ShippedSheet(Path.GetFileNameWithoutExtension(file));

        // Four distinct heroes: no two share the same idle picture.
        var idles = CharacterSheets.Select(c => FramePixels(ShippedSheet(c), "idle/0")).ToArray();
        for (int i = 0; i < idles.Length; i++)
            for (int j = i + 1; j < idles.Length; j++)
                Assert.False(idles[i].SequenceEqual(idles[j]), $"{CharacterSheets[i]} and {CharacterSheets[j]} look the same");
    }

    /// <summary>
    /// Static because xUnit makes a new test object for every case, and many cases read the same
    /// sheet.
    /// </summary>
    private static readonly Dictionary<string, SpriteSheet> Loaded = new();

    private static SpriteSheet ShippedSheet(string sheet)
    {
        // Held during the load as well, so two callers cannot decode the same sheet at once. A
        // failed load throws before the table is written, and the next caller tries again.
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(sheet, out SpriteSheet? s))
            {
                string path = Path.Combine(ArtFolder(), sheet + ".png");
                Assert.True(File.Exists(path), $"missing art file {path}");
                // The frame list is optional: without a JSON file of the same name, null is passed
                // and the whole picture becomes one frame named 0.
                string frames = Path.ChangeExtension(path, ".json");
                s = PngSheet.Load(sheet, File.ReadAllBytes(path), "art/" + sheet + ".png",
                    File.Exists(frames) ? File.ReadAllText(frames) : null, "art/" + sheet + ".json");
                Loaded[sheet] = s;
            }
            return s;
        }
    }

    private static string ArtFolder()
    {
        // Walks up from the test output folder to the first parent that holds the solution file,
        // so the depth of the build folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TarvoAdventure2D.slnx")))
                return Path.Combine(dir.FullName, "src", "Game", "Content", "art");
        }
        throw new InvalidOperationException($"TarvoAdventure2D.slnx not found above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// True for any alpha above zero, so a half-transparent pixel is enough.
    /// </summary>
    private static bool HasOpaquePixel(ImageData atlas, SpriteFrame f)
    {
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                if ((atlas.GetPixel(f.X + x, f.Y + y) & 0xFF) != 0)
                    return true;
        return false;
    }

    /// <summary>
    /// Copies a frame out row by row, so that frames lying at different places in different atlases
    /// can be compared. Colours hidden under zero alpha are copied too and count as a difference.
    /// </summary>
    private static uint[] FramePixels(SpriteSheet s, string name)
    {
        SpriteFrame f = s.GetFrame(name);
        var pixels = new uint[f.Width * f.Height];
        for (int y = 0; y < f.Height; y++)
            for (int x = 0; x < f.Width; x++)
                pixels[y * f.Width + x] = s.Atlas.GetPixel(f.X + x, f.Y + y);
        return pixels;
    }
}
