/*
 * Checks how PNG pictures become sprite sheets, with tiny images encoded in memory by the Png
 * helper. Load joins a picture with an optional JSON frame list, and Decode handles the picture
 * alone; both are expected to raise ContentException naming the file at fault. The last test goes
 * one level up and lets ContentLibrary read a whole content folder, built in a temporary directory
 * that Dispose deletes, where art errors are collected instead of thrown.
 */
using StbImageWriteSharp;
using Tarvo.Engine.Content;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Tests.Content;

public sealed class PngSheetTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarvo-png-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// A 3x2 image: opaque ink, half-transparent red, a fully transparent pixel that still carries a colour.
    private static readonly byte[] Pixels =
    {
        0x1A, 0x1C, 0x2C, 0xFF, 0xFF, 0x00, 0x00, 0x80, 0x12, 0x34, 0x56, 0x00,
        0x00, 0x00, 0x00, 0x00, 0xF4, 0xF4, 0xF4, 0xFF, 0x1A, 0x1C, 0x2C, 0xFF,
    };

    /// <summary>
    /// The data must hold w * h pixels with as many bytes each as the components say: 4 for the
    /// default, 1 for Grey.
    /// </summary>
    internal static byte[] Png(byte[] data, int w, int h, ColorComponents components = ColorComponents.RedGreenBlueAlpha)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(data, w, h, components, stream);
        return stream.ToArray();
    }

    [Fact]
    public void A_sheet_keeps_every_pixel_exactly_and_its_frames_and_pivots()
    {
        // Pivots in the list are taken as given, in pixels and not as fractions: [0.5, 1] in a 2x2
        // frame stays (0.5, 1).
        const string json = """
            { "frames": [
              { "name": "left", "rect": [0, 0, 2, 2], "pivot": [0.5, 1] },
              { "name": "right", "rect": [2, 0, 1, 2] }
            ] }
            """;
        var sheet = PngSheet.Load("fix", Png(Pixels, 3, 2), "art/fix.png", json, "art/fix.json");

        // Comparing all 24 bytes includes 12 34 56 under zero alpha, so decoding may neither
        // multiply colours by alpha nor clear hidden ones.
        Assert.Equal(Pixels, sheet.Atlas.Rgba);
        Assert.Equal(new SpriteFrame("left", 0, 0, 2, 2, 0.5f, 1f), sheet.Frames["left"]);
        // Without a pivot a frame stands on its bottom centre, as text sheets do.
        Assert.Equal(new SpriteFrame("right", 2, 0, 1, 2, 0.5f, 2f), sheet.Frames["right"]);
        Assert.Equal(new[] { "left", "right" }, sheet.FrameList.Select(f => f.Name));
    }

    [Fact]
    public void A_picture_without_a_frame_list_is_one_frame_standing_on_its_bottom_centre()
    {
        var sheet = PngSheet.Load("sky", Png(Pixels, 3, 2), "art/sky.png", null, "art/sky.json");

        // The frame is named 0 and covers all 3x2 pixels, which puts the pivot at 3 / 2 = 1.5 and
        // 2.
        Assert.Equal(new SpriteFrame("0", 0, 0, 3, 2, 1.5f, 2f), Assert.Single(sheet.FrameList));
    }

    /// <summary>
    /// A grey value is repeated for red, green and blue, and a missing alpha reads as FF: grey 40
    /// with alpha 20 gives 40404020.
    /// </summary>
    public static TheoryData<ColorComponents, byte[], uint> Encodings() => new()
    {
        { ColorComponents.Grey, new byte[] { 0x80 }, 0x808080FF },
        { ColorComponents.GreyAlpha, new byte[] { 0x40, 0x20 }, 0x40404020 },
        { ColorComponents.RedGreenBlue, new byte[] { 0x10, 0x20, 0x30 }, 0x102030FF },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Pictures_saved_without_colour_or_alpha_read_as_the_same_colours(ColorComponents components, byte[] pixel, uint expected)
    {
        var image = PngSheet.Decode(Png(pixel, 1, 1, components), "art/one.png");

        Assert.Equal(expected, image.GetPixel(0, 0));
    }

    /// <summary>
    /// The first rect begins at x = 2 and is 2 wide, so it ends at 4 in an image 3 wide. A frame
    /// without a name is pointed out by its place, counted from 1.
    /// </summary>
    public static TheoryData<string, string, string> BadFrameLists() => new()
    {
        { "{ \"frames\": [ { \"name\": \"a\", \"rect\": [2, 0, 2, 2] } ] }", "frame 'a', rect", "outside the 3x2 image" },
        { "{ \"frames\": [ { \"name\": \"a\", \"rect\": [0, 0, 0, 2] } ] }", "frame 'a', rect", "outside" },
        { "{ \"frames\": [ { \"name\": \"a\", \"rect\": [0, 0, 1.5, 2] } ] }", "frame 'a', rect", "whole pixels" },
        { "{ \"frames\": [ { \"name\": \"a\" } ] }", "frame 'a', rect", "[x, y, width, height]" },
        { "{ \"frames\": [ { \"name\": \"a\", \"rect\": [0, 0, 1, 1], \"pivot\": [1] } ] }", "frame 'a', pivot", "[x, y]" },
        { "{ \"frames\": [ { \"name\": \"a\", \"rect\": [0, 0, 1, 1], \"pivto\": [1, 1] } ] }", "frame 'a'", "unknown key \"pivto\"" },
        { "{ \"frames\": [ { \"name\": \"a:b\", \"rect\": [0, 0, 1, 1] } ] }", "frame 'a:b'", "cannot contain ':'" },
        { "{ \"frames\": [ { \"name\": \"a\", \"rect\": [0, 0, 1, 1] }, { \"name\": \"a\", \"rect\": [1, 0, 1, 1] } ] }", "frame 'a'", "share this name" },
        { "{ \"frames\": [ { \"rect\": [0, 0, 1, 1] } ] }", "frame 1", "needs a \"name\"" },
        { "{ \"frames\": [] }", "", "lists no frames" },
        { "{ \"sprites\": [] }", "", "expected { \"frames\"" },
        { "{ \"frames\": [ ", "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFrameLists))]
    public void A_broken_frame_list_names_the_file_the_frame_and_the_field(string json, string where, string problem)
    {
        var e = Assert.Throws<ContentException>(() => PngSheet.Load("fix", Png(Pixels, 3, 2), "art/fix.png", json, "art/fix.json"));

        Assert.Equal("art/fix.json", e.File);
        Assert.StartsWith(where, e.Detail);
        Assert.Contains(problem, e.Detail);
    }

    public static TheoryData<string, byte[], string> BadPictures()
    {
        var good = Png(Pixels, 3, 2);
        var cut = good[..(good.Length / 2)];
        var corrupt = (byte[])good.Clone();
        // Starts past the signature and header, which take the first 33 bytes of a PNG, and leaves
        // the 12-byte end chunk alone. The file still begins like a PNG, so the error has to come
        // from what lies between.
        for (var i = 40; i < corrupt.Length - 12; i++) corrupt[i] ^= 0x5A;
        return new()
        {
            { "a text file", "not a PNG"u8.ToArray(), "PNG signature" },
            { "empty", Array.Empty<byte>(), "PNG signature" },
            { "cut in half", cut, "PNG" },
            { "scrambled pixel data", corrupt, "PNG" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_damaged_picture_is_an_error_naming_its_file(string what, byte[] bytes, string problem)
    {
        var e = Assert.Throws<ContentException>(() => PngSheet.Decode(bytes, "art/bad.png"));

        Assert.Equal("art/bad.png", e.File);
        Assert.Contains(problem, e.Detail);
        Assert.NotEmpty(what);
    }

    [Fact]
    public void The_content_folder_reads_picture_sheets_and_reports_a_sheet_kept_twice_or_broken()
    {
        var art = Path.Combine(_root, "art");
        Directory.CreateDirectory(art);
        // The build list and its scene are valid so that they add no errors to the count checked
        // at the end.
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Empty"] }""");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Empty.json"), """{ "objects": [] }""");
        File.WriteAllBytes(Path.Combine(art, "good.png"), Png(Pixels, 3, 2));
        File.WriteAllText(Path.Combine(art, "good.json"), """{ "frames": [ { "name": "a", "rect": [0, 0, 1, 1], "pivot": [0, 0] } ] }""");
        File.WriteAllBytes(Path.Combine(art, "twice.png"), Png(Pixels, 3, 2));
        // Has the same base name as twice.png but a frame called a, which shows below which of the
        // two was used.
        File.WriteAllText(Path.Combine(art, "twice.txt"), "size 1 1\nframe a\n.\n");
        File.WriteAllBytes(Path.Combine(art, "broken.png"), "GIF89a"u8.ToArray());

        var content = new ContentLibrary(_root);

        var good = content.Textures.FindSprite("good:a");
        Assert.NotNull(good);
        // Reads through the frame's texture and position, so it holds wherever the library places
        // the picture.
        Assert.Equal(0x1A1C2CFFu, content.Textures[good.TextureId].GetPixel(good.X, good.Y));
        // The PNG wins: its single frame 0 is found, and a from the text sheet is not.
        Assert.NotNull(content.Textures.FindSprite("twice:0"));
        Assert.Null(content.Textures.FindSprite("twice:a"));
        Assert.Contains(content.Errors.Messages, m => m.Contains("art/twice.txt") && m.Contains("art/twice.png") && m.Contains("keep one"));
        Assert.Contains(content.Errors.Messages, m => m.Contains("art/broken.png") && m.Contains("PNG signature"));
        Assert.Equal(2, content.Errors.Messages.Count);
    }
}
