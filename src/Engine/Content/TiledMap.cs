using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Content;

/// <summary>Reads a map of the map editor (a <c>.tmj</c> file, orthogonal, not infinite) into the plan of a scene,
/// the same plan a scene file gives.</summary>
/// <remarks>
/// <para>Units: <c>pixelsPerUnit</c> pixels of the map are one world unit (map property, default 100); world y grows
/// up, so a map pixel (x, y) is the world point (x, mapHeight − y) / pixelsPerUnit.</para>
/// <para>Map properties: <c>pixelsPerUnit</c> (float), <c>gravity</c> (string "[x, y]"), <c>level</c> (bool: a
/// level of the game, numbered in the level selection in build-list order), <c>comment</c> (string).</para>
/// <para>Layers become scene objects in map order (the first layer of the editor's list is the bottom one).
/// A tile layer is an object of the layer's name at the map's top-left with a <see cref="Rendering.TileMap"/> of
/// its tiles (see <see cref="TiledTileset"/> for the tile properties); its properties: <c>tag</c> (string, the tag
/// of all its colliders, over the tiles' own), <c>sortingLayer</c> (string), <c>setsBounds</c> (bool). Tile data is
/// a plain list or base64 (uncompressed, zlib or gzip); flipped or turned tiles are not read.</para>
/// <para>An object of an object layer is a point; its class (or type) names the template it copies (none: an empty
/// object), its name is the object's name (none: the class and the id, "Apple12"). Its custom properties:
/// <c>Component.field</c> sets a field of the component of that type (the one the template has, or a new one),
/// <c>Component.field[N]</c> sets entry N of a list field, <c>Component.enabled</c> (bool), <c>tag</c> and
/// <c>active</c>. A string value is read as the field's type reads it in scene files (a number, [x, y], "#RRGGBB",
/// "sheet:frame", a path); an object property names that object of the map. An object layer's objects go to the
/// top of the scene, unless the layer has a <c>template</c> property (or <c>Component.field</c> properties): then
/// the layer is an object of its name, copied from that template, holding its objects as children.
/// A hidden layer or object loads switched off.</para>
/// </remarks>
internal sealed class TiledMap
{
    private static readonly HashSet<string> MapProperties = new(StringComparer.Ordinal) { "pixelsPerUnit", "gravity", "level", "comment" };

    private readonly string _file;
    private readonly ContentErrors _errors;
    private readonly List<(int FirstGid, TiledTileset Set)> _tilesets = new();
    private readonly Dictionary<int, ObjectPlan> _byId = new();
    private readonly List<(ObjectPlan Plan, JsonElement Json, string Where)> _withProperties = new();
    private float _ppu = 100f;
    private int _tileWidth, _tileHeight, _width, _height;

    private TiledMap(string file, ContentErrors errors)
    {
        _file = file;
        _errors = errors;
    }

    /// Reads a map; <paramref name="tileset"/> gives the tileset of a <c>source</c> path relative to the map, or of
    /// a tileset written inside the map (then the path is "inline:N" and the element is given).
    public static ScenePlan? Read(string file, string json, ContentErrors errors, Func<string, JsonElement?, TiledTileset?> tileset)
    {
        if (!SceneParser.TryParse(file, json, errors, out var root)) return null;
        var before = errors.Messages.Count;
        ScenePlan? plan;
        // A member of the wrong JSON kind deep inside (a layer that is a number, a property list that is text) is
        // reported against the map instead of escaping as a crash.
        try { plan = new TiledMap(file, errors).ReadMap(root, tileset); }
        catch (InvalidOperationException e)
        {
            errors.Add(Message(file, null, null, $"a value has the wrong JSON type ({e.Message})"));
            return null;
        }
        catch (ArgumentException e)
        {
            // A tileset "source" that no file can have (a NUL inside).
            errors.Add(Message(file, null, "source", $"not a usable file name ({e.Message})"));
            return null;
        }
        return plan is not null && errors.Messages.Count == before ? plan : null;
    }

    private ScenePlan? ReadMap(JsonElement root, Func<string, JsonElement?, TiledTileset?> tileset)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
        {
            Error(null, null, "expected a map with \"layers\" (saved by the map editor as JSON, .tmj)");
            return null;
        }
        if (Text(root, "orientation") is { } o && o != "orthogonal") Error(null, "orientation", $"only orthogonal maps are read, this one is {o}");
        if (root.TryGetProperty("infinite", out var inf) && inf.ValueKind == JsonValueKind.True) Error(null, "infinite", "infinite maps are not read; switch it off in the map properties");
        _tileWidth = Int(root, "tilewidth");
        _tileHeight = Int(root, "tileheight");
        _width = Int(root, "width");
        _height = Int(root, "height");
        if (_tileWidth < 1 || _tileHeight < 1 || _width < 1 || _height < 1)
        {
            Error(null, null, "width, height, tilewidth and tileheight must be 1 or more");
            return null;
        }
        Vector2? gravity = null;
        var level = false;
        foreach (var (name, _, value) in TiledProperties.Read(root, _file, null, _errors))
        {
            if (!MapProperties.Contains(name)) Error(null, name, $"unknown map property (known: {string.Join(", ", MapProperties)})");
            else if (name == "pixelsPerUnit" && (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out _ppu) || !(_ppu > 0) || !float.IsFinite(_ppu)))
                Error(null, name, $"expected a number above 0, found {value.GetRawText()}");
            else if (name == "level" && !TiledProperties.TryBool(value, out level)) Error(null, name, $"expected a bool, found {value.GetRawText()}");
            else if (name == "gravity")
            {
                if (ValueReader.TryRead(typeof(Vector2), AsJson(typeof(Vector2), value), ContentLibrary.Empty, out var g, out var e)) gravity = (Vector2)g!;
                else Error(null, name, e);
            }
        }
        if (root.TryGetProperty("tilesets", out var sets) && sets.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var s in sets.EnumerateArray())
            {
                i++;
                if (!s.TryGetProperty("firstgid", out var fg) || !fg.TryGetInt32(out var firstGid) || firstGid < 1)
                {
                    Error(null, "tilesets", $"tileset {i} has no firstgid of 1 or more");
                    continue;
                }
                var set = s.TryGetProperty("source", out var src) && src.ValueKind == JsonValueKind.String ? tileset(src.GetString()!, null) : tileset($"inline:{i}", s);
                if (set is null) continue;
                if (set.TileWidth != _tileWidth || set.TileHeight != _tileHeight)
                    Error(null, "tilesets", $"{set.File} has {set.TileWidth}x{set.TileHeight} tiles, the map {_tileWidth}x{_tileHeight}");
                _tilesets.Add((firstGid, set));
            }
            _tilesets.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));
        }
        var plan = new ScenePlan { File = _file, Gravity = gravity, IsLevel = level };
        ReadLayers(layers, plan.Roots, "");
        SceneParser.CheckNames(_file, plan.Roots, _errors);
        ReadAllProperties();
        return plan;
    }

    private void ReadLayers(JsonElement layers, List<ObjectPlan> roots, string group)
    {
        foreach (var layer in layers.EnumerateArray())
        {
            var name = Text(layer, "name") ?? "";
            var where = $"layer '{group}{name}'";
            if (name.Length == 0) Error(where, null, "a layer needs a name: it names the scene object made from it");
            var visible = !layer.TryGetProperty("visible", out var vis) || vis.ValueKind != JsonValueKind.False;
            switch (Text(layer, "type"))
            {
                case "tilelayer":
                    if (ReadTileLayer(layer, name, where, visible) is { } t) roots.Add(t);
                    break;
                case "objectgroup":
                    ReadObjectLayer(layer, name, where, visible, roots);
                    break;
                case "group":
                    if (layer.TryGetProperty("layers", out var inner) && inner.ValueKind == JsonValueKind.Array) ReadLayers(inner, roots, group + name + "/");
                    break;
                case var other:
                    Error(where, "type", $"{other ?? "unknown"} layers are not read (tile layers and object layers are; a picture is a template with a sprite)");
                    break;
            }
        }
    }

    private ObjectPlan? ReadTileLayer(JsonElement layer, string name, string where, bool visible)
    {
        var gids = Data(layer, where);
        if (gids is null) return null;
        if (gids.Length != _width * _height)
        {
            Error(where, "data", $"holds {gids.Length} tiles, the map is {_width}x{_height} = {_width * _height}");
            return null;
        }
        string? tag = null, sortingLayer = null;
        bool? setsBounds = null;
        foreach (var (pname, _, value) in TiledProperties.Read(layer, _file, where, _errors))
        {
            var ok = pname switch
            {
                "tag" => TiledProperties.TryText(value, out var t) && (tag = t) is not null,
                "sortingLayer" => TiledProperties.TryText(value, out var s) && (sortingLayer = s) is not null,
                "setsBounds" => TiledProperties.TryBool(value, out var b) && (setsBounds = b) is not null,
                _ => false,
            };
            if (!ok) Error(where, pname, $"a tile layer reads tag (string), sortingLayer (string) and setsBounds (bool); found {value.GetRawText()}");
        }
        var legend = new List<Rendering.TileKind>();
        var index = new Dictionary<uint, int>();
        var cells = new int[gids.Length];
        for (var i = 0; i < gids.Length; i++)
        {
            var gid = gids[i];
            if (gid == 0) continue;
            if ((gid & 0xF0000000u) != 0)
            {
                Error(where, null, $"the tile at column {i % _width + 1}, row {i / _width + 1} is flipped or turned; draw it as a tile of its own");
                return null;
            }
            if (!index.TryGetValue(gid, out var n))
            {
                var kind = KindOf(gid);
                if (kind is null)
                {
                    Error(where, null, $"the tile at column {i % _width + 1}, row {i / _width + 1} (number {gid}) is in none of the map's tilesets");
                    return null;
                }
                if (tag is not null) kind.tag = tag;
                legend.Add(kind);
                index[gid] = n = legend.Count;
            }
            cells[i] = n;
        }
        var values = new Dictionary<string, object>
        {
            ["cell"] = _tileWidth / _ppu,
            ["columns"] = _width,
            ["cells"] = cells,
            ["legend"] = legend.Select(k => new Dictionary<string, object>
            {
                ["sprite"] = k.sprite, ["tag"] = k.tag, ["solid"] = k.solid, ["oneWay"] = k.oneWay, ["trigger"] = k.trigger,
                ["colliderHeight"] = k.colliderHeight, ["components"] = k.components,
            }).ToArray(),
        };
        if (sortingLayer is not null) values["sortingLayer"] = sortingLayer;
        if (setsBounds is { } sb) values["setsBounds"] = sb;
        var plan = new ObjectPlan { Name = name, Position = new Vector3(Offset(layer, "offsetx"), _height * _tileHeight / _ppu - Offset(layer, "offsety"), 0f), Active = visible };
        var cp = new ComponentPlan { Shape = ComponentTypes.ShapeOf(typeof(Rendering.TileMap))!, Values = new() };
        foreach (var (field, value) in values)
            cp.Values.Add((cp.Shape.Field(field)!, JsonValues.ToElement(value)));
        plan.Components.Add(cp);
        return plan;
    }

    private Rendering.TileKind? KindOf(uint gid)
    {
        for (var i = _tilesets.Count - 1; i >= 0; i--)
        {
            var (first, set) = _tilesets[i];
            if (gid < first) continue;
            var id = (int)(gid - first);
            return id < set.TileCount ? set.Kind(id) : null;
        }
        return null;
    }

    private uint[]? Data(JsonElement layer, string where)
    {
        if (!layer.TryGetProperty("data", out var data))
        {
            Error(where, "data", "the layer has no tile data (infinite maps are not read)");
            return null;
        }
        if (data.ValueKind == JsonValueKind.Array)
        {
            var list = new uint[data.GetArrayLength()];
            var i = 0;
            foreach (var d in data.EnumerateArray())
            {
                if (!d.TryGetUInt32(out list[i]))
                {
                    Error(where, "data", $"entry {i + 1} is not a tile number: {d.GetRawText()}");
                    return null;
                }
                i++;
            }
            return list;
        }
        try
        {
            var bytes = Convert.FromBase64String(data.GetString() ?? "");
            var compression = Text(layer, "compression") ?? "";
            if (compression.Length > 0)
            {
                using Stream z = compression switch
                {
                    "zlib" => new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress),
                    "gzip" => new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress),
                    _ => throw new InvalidDataException($"{compression} compression is not read (save the tile data as CSV, base64, zlib or gzip)"),
                };
                using var unpacked = new MemoryStream();
                z.CopyTo(unpacked);
                bytes = unpacked.ToArray();
            }
            if (bytes.Length % 4 != 0) throw new InvalidDataException("the tile data is not a whole number of tiles");
            var list = new uint[bytes.Length / 4];
            for (var i = 0; i < list.Length; i++) list[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
            return list;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or InvalidOperationException)
        {
            Error(where, "data", e.Message);
            return null;
        }
    }

    private void ReadObjectLayer(JsonElement layer, string name, string where, bool visible, List<ObjectPlan> roots)
    {
        var template = (string?)null;
        var hasComponents = false;
        foreach (var (pname, _, value) in TiledProperties.Read(layer, _file, where, _errors))
        {
            if (pname == "template")
            {
                if (!TiledProperties.TryText(value, out var t) || t.Length == 0) Error(where, pname, "expected the name of a template");
                else template = t;
            }
            else if (pname.Contains('.')) hasComponents = true;
            else Error(where, pname, "an object layer reads template (string) and Component.field properties");
        }
        ObjectPlan? holder = null;
        if (template is not null || hasComponents)
        {
            holder = new ObjectPlan { Name = name, FromTemplate = template, Active = visible };
            roots.Add(holder);
            _withProperties.Add((holder, layer, where));
        }
        if (!layer.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return;
        var offset = new Vector3(Offset(layer, "offsetx"), -Offset(layer, "offsety"), 0f);
        foreach (var o in objects.EnumerateArray())
        {
            var plan = ReadObject(o, where, holder, offset, visible || holder is not null);
            if (plan is null) continue;
            if (holder is null) roots.Add(plan);
            else holder.Children.Add(plan);
        }
    }

    private ObjectPlan? ReadObject(JsonElement o, string layerWhere, ObjectPlan? parent, Vector3 offset, bool layerVisible)
    {
        var id = o.TryGetProperty("id", out var idj) && idj.TryGetInt32(out var i) ? i : 0;
        var cls = Text(o, "class") ?? Text(o, "type") ?? "";
        var name = Text(o, "name") ?? "";
        if (name.Length == 0) name = (cls.Length > 0 ? cls : "Object") + id.ToString(CultureInfo.InvariantCulture);
        var where = $"{layerWhere}, object '{name}'";
        if (o.TryGetProperty("template", out _))
        {
            Error(where, "template", "the editor's own object templates (.tx) are not read; set the object's class to the name of one of our templates");
            return null;
        }
        if (!(o.TryGetProperty("point", out var pt) && pt.ValueKind == JsonValueKind.True))
        {
            Error(where, null, "place template copies as points (in the editor: Insert Point); its point is the copy's position");
            return null;
        }
        if (!o.TryGetProperty("x", out var xj) || !xj.TryGetDouble(out var x) || !o.TryGetProperty("y", out var yj) || !yj.TryGetDouble(out var y))
        {
            Error(where, null, "the object has no x and y");
            return null;
        }
        var visible = !o.TryGetProperty("visible", out var v) || v.ValueKind != JsonValueKind.False;
        var rotation = o.TryGetProperty("rotation", out var r) && r.TryGetDouble(out var deg) ? -(float)deg : 0f;
        var tag = "";
        var active = visible && layerVisible;
        foreach (var (pname, _, value) in TiledProperties.Read(o, _file, where, _errors))
        {
            if (pname == "tag" && !TiledProperties.TryText(value, out tag)) Error(where, pname, "expected a string");
            else if (pname == "active" && !TiledProperties.TryBool(value, out var a)) Error(where, pname, "expected a bool");
            else if (pname == "active") active &= value.ValueKind == JsonValueKind.True;
            else if (pname is not "tag" && !pname.Contains('.')) Error(where, pname, "an object reads tag, active and Component.field properties");
        }
        var world = new Vector3((float)(x / _ppu), (float)((_height * (double)_tileHeight - y) / _ppu), 0f) + offset;
        var plan = new ObjectPlan
        {
            Name = name, Tag = tag, Position = world, Rotation = rotation, Active = active,
            FromTemplate = cls.Length > 0 ? cls : null, Parent = parent,
        };
        if (id > 0) _byId[id] = plan;
        _withProperties.Add((plan, o, where));
        return plan;
    }

    /// Turns the Component.field properties of every object into component plans, once every object has its path.
    private void ReadAllProperties()
    {
        foreach (var (plan, json, where) in _withProperties)
        {
            var components = new Dictionary<Type, ComponentPlan>();
            var lists = new Dictionary<(Type, FieldShape), SortedDictionary<int, JsonElement>>();
            foreach (var (name, type, value) in TiledProperties.Read(json, _file, null, new ContentErrors()))
            {
                var dot = name.IndexOf('.');
                if (dot < 0) continue;
                var typeName = name[..dot];
                var fieldName = name[(dot + 1)..];
                var shape = ComponentTypes.FindShape(typeName);
                if (shape is null)
                {
                    Error(where, name, $"no component of type '{typeName}' exists");
                    continue;
                }
                var ctype = shape.Type;
                if (!components.TryGetValue(ctype, out var cp))
                {
                    components[ctype] = cp = new ComponentPlan { Shape = shape, Values = new(), OntoExisting = true };
                    plan.Components.Add(cp);
                }
                if (fieldName == "enabled")
                {
                    if (TiledProperties.TryBool(value, out var en)) cp.Enabled = en;
                    else Error(where, name, "expected a bool");
                    continue;
                }
                var entry = -1;
                var bracket = fieldName.IndexOf('[');
                if (bracket > 0 && fieldName.EndsWith(']'))
                {
                    if (!int.TryParse(fieldName[(bracket + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out entry))
                    {
                        Error(where, name, "expected Component.field[N] with N a whole number from 0");
                        continue;
                    }
                    fieldName = fieldName[..bracket];
                }
                var field = shape.Field(fieldName);
                if (field is null || !field.CanSet)
                {
                    Error(where, name, $"{typeName} has no field '{fieldName}' that a map can set");
                    continue;
                }
                if (entry >= 0 && !field.FieldType.IsArray)
                {
                    Error(where, name, $"{typeName}.{fieldName} is not a list");
                    continue;
                }
                var target = entry >= 0 ? field.FieldType.GetElementType()! : field.FieldType;
                JsonElement converted;
                if (type == "object")
                {
                    if (!value.TryGetInt32(out var refId)) { Error(where, name, "expected an object of the map"); continue; }
                    if (refId == 0) converted = JsonValues.ToElement(null);
                    else if (_byId.TryGetValue(refId, out var targetPlan)) converted = JsonValues.ToElement("/" + targetPlan.Path);
                    else { Error(where, name, $"names object {refId}, which is not a point object of this map"); continue; }
                }
                else converted = AsJson(target, type == "color" && value.ValueKind == JsonValueKind.String ? JsonValues.ToElement(TiledProperties.Colour(value.GetString()!)) : value);
                if (entry < 0) cp.Values.Add((field, converted));
                else
                {
                    if (!lists.TryGetValue((ctype, field), out var items)) lists[(ctype, field)] = items = new();
                    items[entry] = converted;
                }
            }
            foreach (var ((ctype, field), items) in lists)
            {
                var where2 = $"{ctype.Name}.{field.Name}";
                if (items.Keys.Last() != items.Count - 1) Error(where, where2, $"list entries must be numbered from 0 without gaps, found {string.Join(", ", items.Keys)}");
                else components[ctype].Values.Add((field, JsonValues.ToElement(items.Values.ToArray())));
            }
        }
    }

    /// A property value as a scene file would write it for a field of this type: texts stay texts; other strings
    /// are read as JSON when they are JSON ("[0.5, 1]", "3") and as texts otherwise ("sheet:frame", "#RRGGBB", a path).
    private static JsonElement AsJson(Type target, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String || target == typeof(string)) return value;
        var text = value.GetString()!;
        try { return JsonDocument.Parse(text).RootElement.Clone(); }
        catch (JsonException) { return value; }
    }

    private float Offset(JsonElement layer, string key) =>
        layer.TryGetProperty(key, out var v) && v.TryGetDouble(out var d) ? (float)(d / _ppu) : 0f;

    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private int Int(JsonElement root, string key)
    {
        if (root.TryGetProperty(key, out var v) && v.TryGetInt32(out var i)) return i;
        Error(null, key, "expected a whole number");
        return 0;
    }

    private void Error(string? where, string? property, string detail) => _errors.Add(Message(_file, where, property, detail));

    /// "file: layer 'L', object 'O', property 'P': detail", leaving out the parts that do not apply.
    internal static string Message(string file, string? where, string? property, string detail)
    {
        var place = file;
        if (where is not null) place += ": " + where;
        if (property is not null) place += (where is null ? ": " : ", ") + $"property '{property}'";
        return $"{place}: {detail}";
    }
}
