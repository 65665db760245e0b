using System.Text.Json;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// <summary>A tileset of the map editor (a <c>.tsj</c> file, or one written inside a map): its picture, which must be
/// one of the game's sheets (art/NAME.png), and how each tile collides, from the tile's custom properties.</summary>
/// <remarks>
/// Tile properties: <c>solid</c> (bool: the tile gets a collider; tiles without it are only drawn), <c>oneWay</c>
/// (bool: a ledge, solid from above only, its collider at the tile's top), <c>tag</c> (string: the collider's tag,
/// e.g. "Ground"), <c>trigger</c> (bool), <c>colliderHeight</c> (float, world units; 0 = the whole tile) and
/// <c>components</c> (string: component types added to each collider, separated by commas). Touching tiles that
/// collide alike share one collider. A tile is drawn with the sheet's frame whose rectangle it covers exactly, or
/// else with a sprite named "NAME:tile/ID".
/// </remarks>
internal sealed class TiledTileset
{
    private static readonly HashSet<string> TileProperties = new(StringComparer.Ordinal)
        { "solid", "oneWay", "tag", "trigger", "colliderHeight", "components" };

    private readonly Dictionary<int, TileKind> _kinds = new();

    private TiledTileset(string file) => File = file;

    /// The file named in errors.
    public string File { get; }

    /// Tile size in pixels.
    public int TileWidth { get; private set; }

    /// Tile size in pixels.
    public int TileHeight { get; private set; }

    /// Number of tiles.
    public int TileCount { get; private set; }

    /// How tile <paramref name="id"/> looks and collides (a fresh copy the caller may change).
    public TileKind Kind(int id)
    {
        var k = _kinds[id];
        return new TileKind
        {
            sprite = k.sprite, tag = k.tag, solid = k.solid, oneWay = k.oneWay, trigger = k.trigger,
            colliderHeight = k.colliderHeight, components = k.components,
        };
    }

    /// Reads a tileset; <paramref name="artFolder"/> is where its picture must be. Errors name the file and the tile.
    public static TiledTileset? Read(string file, JsonElement root, string directory, string artFolder, TextureLibrary textures, ContentErrors errors)
    {
        try { return ReadTileset(file, root, directory, artFolder, textures, errors); }
        catch (InvalidOperationException e)
        {
            errors.Add(TiledMap.Message(file, null, null, $"a value has the wrong JSON type ({e.Message})"));
            return null;
        }
        catch (ArgumentException e)
        {
            errors.Add(TiledMap.Message(file, null, "image", $"not a usable file name ({e.Message})"));
            return null;
        }
    }

    private static TiledTileset? ReadTileset(string file, JsonElement root, string directory, string artFolder, TextureLibrary textures, ContentErrors errors)
    {
        var t = new TiledTileset(file);
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(TiledMap.Message(file, null, null, "expected a tileset object"));
            return null;
        }
        var before = errors.Messages.Count;
        t.TileWidth = Int(root, "tilewidth", file, errors);
        t.TileHeight = Int(root, "tileheight", file, errors);
        t.TileCount = Int(root, "tilecount", file, errors);
        var columns = Int(root, "columns", file, errors);
        var margin = root.TryGetProperty("margin", out _) ? Int(root, "margin", file, errors) : 0;
        var spacing = root.TryGetProperty("spacing", out _) ? Int(root, "spacing", file, errors) : 0;
        if (errors.Messages.Count != before) return null;
        if (!root.TryGetProperty("image", out var img) || img.ValueKind != JsonValueKind.String)
        {
            errors.Add(TiledMap.Message(file, null, "image", "the tileset needs one picture (a collection of separate images is not read)"));
            return null;
        }
        var imagePath = Path.GetFullPath(Path.Combine(directory, img.GetString()!));
        var sheetName = Path.GetFileNameWithoutExtension(imagePath);
        var sheet = textures.FindSheet(sheetName, out var imageId);
        if (!string.Equals(Path.GetDirectoryName(imagePath), Path.GetFullPath(artFolder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ||
            !imagePath.EndsWith(".png", StringComparison.Ordinal) || sheet is null)
        {
            errors.Add(TiledMap.Message(file, null, "image", $"'{img.GetString()}' is not one of the game's sheets (a readable art/NAME.png)"));
            return null;
        }
        if (t.TileWidth < 1 || t.TileHeight < 1 || columns < 1 || t.TileCount < 1 || margin < 0 || spacing < 0)
        {
            errors.Add(TiledMap.Message(file, null, null, "tilewidth, tileheight, columns and tilecount must be 1 or more, margin and spacing 0 or more"));
            return null;
        }
        var rows = (t.TileCount + columns - 1) / columns;
        if (margin + columns * (t.TileWidth + spacing) - spacing > sheet.Atlas.Width || margin + rows * (t.TileHeight + spacing) - spacing > sheet.Atlas.Height)
        {
            errors.Add(TiledMap.Message(file, null, "image", $"{t.TileCount} tiles of {t.TileWidth}x{t.TileHeight} in {columns} columns do not fit the {sheet.Atlas.Width}x{sheet.Atlas.Height} picture art/{sheetName}.png"));
            return null;
        }
        for (var id = 0; id < t.TileCount; id++)
        {
            int x = margin + id % columns * (t.TileWidth + spacing), y = margin + id / columns * (t.TileHeight + spacing);
            string? name = null;
            foreach (var f in sheet.FrameList)
                if (f.X == x && f.Y == y && f.Width == t.TileWidth && f.Height == t.TileHeight)
                {
                    name = sheetName + ":" + f.Name;
                    break;
                }
            if (name is null)
            {
                name = $"{sheetName}:tile/{id}";
                textures.AddSprite(new Sprite(name, imageId, x, y, t.TileWidth, t.TileHeight, 0f, 0f));
            }
            t._kinds[id] = new TileKind { sprite = name, solid = false };
        }
        if (root.TryGetProperty("tiles", out var tiles) && tiles.ValueKind == JsonValueKind.Array)
            foreach (var tile in tiles.EnumerateArray()) t.ReadTile(tile, errors);
        return errors.Messages.Count == before ? t : null;
    }

    private void ReadTile(JsonElement tile, ContentErrors errors)
    {
        if (!tile.TryGetProperty("id", out var idJson) || !idJson.TryGetInt32(out var id) || !_kinds.TryGetValue(id, out var kind))
        {
            errors.Add(TiledMap.Message(File, null, null, $"a tile entry has no id between 0 and {TileCount - 1}: {tile.GetRawText()}"));
            return;
        }
        var where = $"tile {id}";
        if (tile.TryGetProperty("animation", out _) || tile.TryGetProperty("objectgroup", out _))
            errors.Add(TiledMap.Message(File, where, null, "tile animations and collision shapes are not read; give the tile the properties solid, oneWay, tag, colliderHeight"));
        foreach (var (name, type, value) in TiledProperties.Read(tile, File, where, errors))
        {
            if (!TileProperties.Contains(name))
            {
                errors.Add(TiledMap.Message(File, where, name, $"unknown tile property (known: {string.Join(", ", TileProperties)})"));
                continue;
            }
            var ok = name switch
            {
                "solid" => TiledProperties.TryBool(value, out kind.solid),
                "oneWay" => TiledProperties.TryBool(value, out kind.oneWay),
                "trigger" => TiledProperties.TryBool(value, out kind.trigger),
                "tag" => TiledProperties.TryText(value, out kind.tag),
                "colliderHeight" => value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out kind.colliderHeight) && kind.colliderHeight >= 0,
                _ => TryComponents(value, out kind.components),
            };
            if (!ok) errors.Add(TiledMap.Message(File, where, name, $"expected {Expected(name)}, found {value.GetRawText()} ({type})"));
        }
        if (kind.oneWay) kind.solid = true;
    }

    private static string Expected(string property) => property switch
    {
        "solid" or "oneWay" or "trigger" => "a bool",
        "tag" => "a string",
        "colliderHeight" => "a float of 0 or more",
        _ => "a string of component types separated by commas",
    };

    private static bool TryComponents(JsonElement value, out string[] components)
    {
        components = Array.Empty<string>();
        if (value.ValueKind != JsonValueKind.String) return false;
        components = value.GetString()!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var c in components)
            if (Core.ComponentTypes.Find(c) is null) return false;
        return true;
    }

    private static int Int(JsonElement root, string key, string file, ContentErrors errors)
    {
        if (root.TryGetProperty(key, out var v) && v.TryGetInt32(out var i)) return i;
        errors.Add(TiledMap.Message(file, null, key, $"expected a whole number, found {(root.TryGetProperty(key, out var w) ? w.GetRawText() : "nothing")}"));
        return 0;
    }
}
