using System.Text.Json;

namespace Tarvo.Engine.Content;

/// Reads the custom properties the map editor writes on maps, layers, objects and tiles:
/// <c>"properties": [ { "name", "type", "value" } ]</c>.
internal static class TiledProperties
{
    /// The properties of an element, in file order; malformed entries are reported and left out.
    public static List<(string Name, string Type, JsonElement Value)> Read(JsonElement owner, string file, string? where, ContentErrors errors)
    {
        var list = new List<(string, string, JsonElement)>();
        if (!owner.TryGetProperty("properties", out var props)) return list;
        if (props.ValueKind != JsonValueKind.Array)
        {
            errors.Add(TiledMap.Message(file, where, "properties", "expected a list of { \"name\", \"type\", \"value\" }"));
            return list;
        }
        foreach (var p in props.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || !p.TryGetProperty("value", out var v))
            {
                errors.Add(TiledMap.Message(file, where, "properties", $"a property needs a name and a value: {p.GetRawText()}"));
                continue;
            }
            var type = p.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "string";
            if (type == "class")
            {
                errors.Add(TiledMap.Message(file, where, n.GetString(), "properties of a custom class are not read; use one property per field"));
                continue;
            }
            list.Add((n.GetString()!, type, v.Clone()));
        }
        return list;
    }

    public static bool TryBool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    public static bool TryText(JsonElement v, out string value)
    {
        value = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        return v.ValueKind == JsonValueKind.String;
    }

    /// The editor writes colours as "#AARRGGBB" (or "#RRGGBB"); the scene files as "#RRGGBBAA".
    public static string Colour(string editor) =>
        editor.Length == 9 && editor[0] == '#' ? "#" + editor[3..] + editor[1..3] : editor;
}
