using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tarvo.Engine.Animation;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// Turns the JSON values of content files into field values: numbers, flags, texts, names of the game's own kinds,
/// positions, colours, sprites, animations, sounds, arrays and small plain records. References to objects are not
/// read here: the scene builder resolves them once every object of the scene exists.
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "the types reflected on here are component types from ComponentTypes (registered with their fields, methods and properties kept) or the field types of those components")]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the types reflected on here are component types from ComponentTypes (registered with their fields, methods and properties kept) or the field types of those components")]
internal static class ValueReader
{
    /// Whether a field holds scene objects or components (resolved after the scene's objects exist).
    public static bool IsReference(Type t) =>
        t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || (t.IsArray && IsReference(t.GetElementType()!));

    /// Reads a value of a type; on failure returns false with a reason.
    public static bool TryRead(Type type, JsonElement json, ContentLibrary library, out object? value, out string error)
    {
        value = null;
        error = "";
        try
        {
            value = Read(type, json, library);
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// The text of a JSON string; one with a broken \\u escape (half of a surrogate pair) is a format error.
    internal static string Text(JsonElement json)
    {
        try { return json.GetString()!; }
        catch (InvalidOperationException) { throw new FormatException($"a text with a broken \\u escape: {json.GetRawText()}"); }
    }

    private static object? Read(Type type, JsonElement json, ContentLibrary library)
    {
        // A text field always holds a text: null would only crash whoever reads it later.
        if (json.ValueKind == JsonValueKind.Null)
            return type.IsValueType || type == typeof(string) ? throw new FormatException($"expected {Describe(type)}, found null") : null;
        if (type == typeof(float)) return (float)Number(json, type);
        if (type == typeof(double)) return Number(json, type);
        if (type == typeof(int))
        {
            var d = Number(json, type);
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw new FormatException($"expected a whole number, found {json.GetRawText()}");
            return (int)d;
        }
        if (type == typeof(uint)) return Color(json);
        if (type == typeof(bool))
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException($"expected true or false, found {json.GetRawText()}"),
            };
        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? Text(json) : throw new FormatException($"expected a text, found {json.GetRawText()}");
        if (type.IsEnum)
        {
            if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, Text(json), true, out var e) && Enum.IsDefined(type, e!)) return e;
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var n)) return Enum.ToObject(type, n);
            throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}, found {json.GetRawText()}");
        }
        if (type == typeof(Vector2))
        {
            var a = Numbers(json, 2, 2);
            return new Vector2(a[0], a[1]);
        }
        if (type == typeof(Vector3))
        {
            var a = Numbers(json, 2, 3);
            return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0f);
        }
        if (type == typeof(Sprite))
        {
            var name = Name(json, "a sprite name like \"sheet:frame\"");
            return library.Textures.FindSprite(name) ?? throw new FormatException($"there is no sprite '{name}'{library.SpriteHint(name)}");
        }
        if (type == typeof(AnimatorController))
        {
            var name = Name(json, "an animation name");
            return library.FindAnimation(name) ?? throw new FormatException($"there is no animation '{name}' (animations/{name}.json)");
        }
        if (type == typeof(AudioClip))
        {
            var name = Name(json, "a sound name");
            return library.FindSound(name) ?? throw new FormatException($"there is no sound '{name}'");
        }
        if (type.IsArray)
        {
            if (json.ValueKind != JsonValueKind.Array) throw new FormatException($"expected a list, found {json.GetRawText()}");
            var element = type.GetElementType()!;
            var arr = Array.CreateInstanceFromArrayType(type, json.GetArrayLength());
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                try { arr.SetValue(Read(element, item, library), i); }
                catch (FormatException e) { throw new FormatException($"entry {i}: {e.Message}"); }
                i++;
            }
            return arr;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Component).IsAssignableFrom(type))
            return Record(type, json, library);
        throw new FormatException($"fields of type {type.Name} cannot be set from a scene file");
    }

    private static object Record(Type type, JsonElement json, ContentLibrary library)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object for {type.Name}, found {json.GetRawText()}");
        var o = Activator.CreateInstance(type)!;
        foreach (var p in json.EnumerateObject())
        {
            var f = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new FormatException($"{type.Name} has no field '{p.Name}'");
            try { f.SetValue(o, Read(f.FieldType, p.Value, library)); }
            catch (FormatException e) { throw new FormatException($"{p.Name}: {e.Message}"); }
        }
        return o;
    }

    private static double Number(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Number) throw new FormatException($"expected {Describe(type)}, found {json.GetRawText()}");
        return Finite(json);
    }

    /// A number that fits the game's single-precision fields; a larger one is an error, not an infinity.
    private static double Finite(JsonElement json)
    {
        var d = json.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw new FormatException($"the number {json.GetRawText()} is too large");
        return d;
    }

    private static float[] Numbers(JsonElement json, int min, int max)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max ||
            json.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw new FormatException($"expected a list of {min}{(max > min ? $" or {max}" : "")} numbers, found {json.GetRawText()}");
        return json.EnumerateArray().Select(e => (float)Finite(e)).ToArray();
    }

    private static string Name(JsonElement json, string what) =>
        json.ValueKind == JsonValueKind.String ? Text(json) : throw new FormatException($"expected {what}, found {json.GetRawText()}");

    /// Reads "#RRGGBB", "#RRGGBBAA" or a number as 0xRRGGBBAA.
    private static uint Color(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetUInt32(out var n)) return n;
        if (json.ValueKind == JsonValueKind.String)
        {
            var s = Text(json).TrimStart('#');
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return s.Length == 6 ? (v << 8) | 0xFF : v;
        }
        throw new FormatException($"expected a colour like \"#RRGGBB\" or \"#RRGGBBAA\", found {json.GetRawText()}");
    }

    private static string Describe(Type t) => t == typeof(int) ? "a whole number" : t == typeof(bool) ? "true or false" : t == typeof(string) ? "a text" : "a number";
}
