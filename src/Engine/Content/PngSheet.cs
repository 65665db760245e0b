// Sprite sheets drawn as PNG images: art/<sheet>.png holds the pixels, and art/<sheet>.json beside it names the
// frames, their rectangles and pivots:
//
//   { "frames": [
//       { "name": "idle/0", "rect": [0, 0, 32, 32], "pivot": [16, 32] },
//       { "name": "idle/1", "rect": [33, 0, 32, 32] }
//   ] }
//
// - rect is x, y, width, height in pixels from the image's top-left; it must lie inside the image.
// - pivot is the origin in pixels from the frame's top-left; without one it is the bottom centre (width/2, height).
// - Frame names are unique within a sheet and cannot hold ':' (the game names sprites "sheet:frame").
// - A PNG without a JSON beside it is one frame called "0" covering the whole image, pivot at its bottom centre.
// Any PNG a pixel editor writes is read (palette, grey, 16-bit or with alpha); pixels become 8-bit RGBA.

using System.Text.Json;
using StbImageSharp;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// Reads the game's PNG sprite sheets and their frame lists.
public static class PngSheet
{
    /// Largest image side accepted, in pixels.
    public const int MaxSide = 8192;

    /// Decodes PNG bytes to RGBA pixels; a damaged or oversized file is a <see cref="ContentException"/> naming it.
    public static ImageData Decode(byte[] png, string fileNameForErrors)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
            throw new ContentException(fileNameForErrors, 0, "not a PNG image (the file does not start with the PNG signature)");
        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(png, writable: false)); }
        catch (Exception e) when (e is not OutOfMemoryException) { info = null; }
        if (info is not { } i || i.Width < 1 || i.Height < 1)
            throw new ContentException(fileNameForErrors, 0, "the PNG header cannot be read (damaged file?)");
        if (i.Width > MaxSide || i.Height > MaxSide)
            throw new ContentException(fileNameForErrors, 0, $"the image is {i.Width}x{i.Height}; at most {MaxSide} pixels each way");
        ImageResult result;
        try { result = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentException(fileNameForErrors, 0, $"the PNG image cannot be decoded: {e.Message}");
        }
        if (result.Data is null || result.Data.Length != (long)result.Width * result.Height * 4)
            throw new ContentException(fileNameForErrors, 0, "the PNG image is damaged (its pixel data is incomplete)");
        return new ImageData(result.Width, result.Height, result.Data);
    }

    /// Reads a sheet from its image and (optionally) its frame list; errors name the file and the frame.
    public static SpriteSheet Load(string sheetName, byte[] png, string pngFile, string? framesJson, string framesFile)
    {
        ArgumentNullException.ThrowIfNull(sheetName);
        var image = Decode(png, pngFile);
        if (framesJson is null)
            return new SpriteSheet(sheetName, image, new[] { new SpriteFrame("0", 0, 0, image.Width, image.Height, image.Width / 2f, image.Height) });
        return new SpriteSheet(sheetName, image, ReadFrames(framesJson, framesFile, image));
    }

    private static List<SpriteFrame> ReadFrames(string json, string file, ImageData image)
    {
        JsonElement root;
        try { root = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement; }
        catch (JsonException e) { throw new ContentException(file, (int)(e.LineNumber ?? -1) + 1, $"not valid JSON: {e.Message}"); }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, 0, "expected { \"frames\": [ { \"name\", \"rect\": [x, y, w, h], \"pivot\": [x, y] }, ... ] }");
        var list = new List<SpriteFrame>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var f in frames.EnumerateArray())
        {
            var where = $"frame {index + 1}";
            if (f.ValueKind != JsonValueKind.Object || !f.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0)
                throw new ContentException(file, 0, $"{where}: needs a \"name\"");
            var name = n.GetString()!;
            where = $"frame '{name}'";
            if (name.Contains(':')) throw new ContentException(file, 0, $"{where}: a frame name cannot contain ':'");
            if (!names.Add(name)) throw new ContentException(file, 0, $"{where}: two frames share this name");
            if (!f.TryGetProperty("rect", out var r) || !TryNumbers(r, 4, out var rect) || !IsWhole(rect))
                throw new ContentException(file, 0, $"{where}, rect: expected [x, y, width, height] in whole pixels");
            int x = (int)rect[0], y = (int)rect[1], w = (int)rect[2], h = (int)rect[3];
            if (w < 1 || h < 1 || x < 0 || y < 0 || x + w > image.Width || y + h > image.Height)
                throw new ContentException(file, 0, $"{where}, rect: {x},{y} {w}x{h} lies outside the {image.Width}x{image.Height} image");
            float px = w / 2f, py = h;
            if (f.TryGetProperty("pivot", out var p))
            {
                if (!TryNumbers(p, 2, out var pivot)) throw new ContentException(file, 0, $"{where}, pivot: expected [x, y] in pixels from the frame's top-left");
                px = (float)pivot[0];
                py = (float)pivot[1];
            }
            foreach (var key in f.EnumerateObject())
                if (key.Name is not ("name" or "rect" or "pivot" or "comment"))
                    throw new ContentException(file, 0, $"{where}: unknown key \"{key.Name}\" (known: name, rect, pivot)");
            list.Add(new SpriteFrame(name, x, y, w, h, px, py));
            index++;
        }
        if (list.Count == 0) throw new ContentException(file, 0, "the sheet lists no frames");
        return list;
    }

    private static bool TryNumbers(JsonElement e, int count, out double[] values)
    {
        values = new double[count];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) return false;
        var i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out values[i]) || !double.IsFinite(values[i])) return false;
            i++;
        }
        return true;
    }

    private static bool IsWhole(double[] values)
    {
        foreach (var v in values)
            if (v != Math.Floor(v) || Math.Abs(v) > MaxSide) return false;
        return true;
    }
}
