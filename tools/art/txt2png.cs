#:project ../../src/Engine/Engine.csproj
#:package StbImageWriteSharp
// Turns a text pixel-art sheet into the PNG sheet the game reads: NAME.png (the frames packed as the text reader
// packs them) and NAME.json (each frame's rectangle and pivot). The PNG is the source from then on: draw in any
// pixel editor, and list new frames in the JSON.
// Run from tools/art:  dotnet run txt2png.cs -- ../../src/Game/Content/art/NAME.txt   (add --keep to keep the .txt)
using System.Globalization;
using System.Text;
using StbImageWriteSharp;
using Tarvo.Engine.Content;
using Tarvo.Engine.Rendering;

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: dotnet run txt2png.cs -- SHEET.txt [SHEET.txt ...] [--keep]");
    return 2;
}
var keep = args.Contains("--keep");
foreach (var txt in args.Where(a => a != "--keep"))
{
    SpriteSheet sheet;
    try { sheet = PixelArt.Parse(Path.GetFileNameWithoutExtension(txt), File.ReadAllText(txt), txt); }
    catch (ContentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    var png = Path.ChangeExtension(txt, ".png");
    using (var stream = File.Create(png))
        new ImageWriter().WritePng(sheet.Atlas.Rgba, sheet.Atlas.Width, sheet.Atlas.Height, ColorComponents.RedGreenBlueAlpha, stream);
    File.WriteAllText(Path.ChangeExtension(txt, ".json"), FramesJson(sheet));
    if (!keep) File.Delete(txt);
    Console.WriteLine($"{txt} -> {png} ({sheet.FrameList.Count} frames, {sheet.Atlas.Width}x{sheet.Atlas.Height})");
}
return 0;

static string FramesJson(SpriteSheet sheet)
{
    string N(float v) => v.ToString(CultureInfo.InvariantCulture);
    var b = new StringBuilder("{ \"frames\": [\n");
    for (var i = 0; i < sheet.FrameList.Count; i++)
    {
        var f = sheet.FrameList[i];
        b.Append($"  {{ \"name\": \"{f.Name}\", \"rect\": [{f.X}, {f.Y}, {f.Width}, {f.Height}], \"pivot\": [{N(f.PivotX)}, {N(f.PivotY)}] }}");
        b.Append(i < sheet.FrameList.Count - 1 ? ",\n" : "\n");
    }
    return b.Append("] }\n").ToString();
}
