/*
 * Parses each text sheet and loads the picture sheet of the same name, then compares frame lists,
 * atlas sizes and raw RGBA bytes. Sheets lists the names for the theory, and TextFolder finds the
 * sources from the folder the tests run in.
 */
using Tarvo.Engine.Content;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Tests.Content;

/// The picture sheets were made from the text sheets: every frame, pivot and pixel is the same.
public class ConvertedArtTests
{
    /// <summary>
    /// A text sheet added to the folder becomes a case by itself and needs a png and a json of the
    /// same name, or reading them throws.
    /// </summary>
    public static TheoryData<string> Sheets() =>
        new(Directory.GetFiles(TextFolder(), "*.txt").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order());

    [Theory]
    [MemberData(nameof(Sheets))]
    public void The_picture_sheet_is_the_text_sheet_pixel_for_pixel(string sheet)
    {
        var text = PixelArt.Parse(sheet, File.ReadAllText(Path.Combine(TextFolder(), sheet + ".txt")), sheet + ".txt");
        // Three steps up from tools/art/text is the folder of the solution file.
        var art = Path.Combine(TextFolder(), "..", "..", "..", "src", "Game", "Content", "art");
        var png = PngSheet.Load(sheet, File.ReadAllBytes(Path.Combine(art, sheet + ".png")), sheet + ".png",
            File.ReadAllText(Path.Combine(art, sheet + ".json")), sheet + ".json");

        Assert.Equal(text.FrameList, png.FrameList);
        Assert.Equal((text.Atlas.Width, text.Atlas.Height), (png.Atlas.Width, png.Atlas.Height));
        Assert.Equal(text.Atlas.Rgba, png.Atlas.Rgba);
    }

    private static string TextFolder()
    {
        // Climbs from the test output folder until a folder holds the solution file; above the
        // root dir is null, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TarvoAdventure2D.slnx")))
                return Path.Combine(dir.FullName, "tools", "art", "text");
        throw new InvalidOperationException("TarvoAdventure2D.slnx not found");
    }
}
