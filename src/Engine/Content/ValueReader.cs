/*
 * Turns one JSON value at a time into a typed field value, and reports a bad value by throwing a
 * FormatException that says what was expected. TryRead picks a reader by field type and turns that
 * exception into a false result with a reason; callers of the instance methods get the exception
 * itself. Lists and records pass this same reader to their callbacks, so nested values follow the
 * same rules. The content library is the only state, and it is used to look up sprites, animations
 * and sounds by name.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tarvo.Engine.Animation;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// Turns the JSON values of content files into field values: numbers, flags, texts, names of the game's own kinds,
/// positions, colours, sprites, animations, sounds, lists and small plain records, for the field setters the build
/// writes. References to objects are not read here: the scene builder resolves them once every object of the scene
/// exists.
internal sealed class ValueReader(ContentLibrary library) : SceneValues
{
    /// Reads a number, flag, text, position or colour for the scene files' own keys ("position", "gravity", ...); on
    /// failure returns false with a reason.
    public static bool TryRead(Type type, JsonElement json, ContentLibrary library, out object? value, out string error)
    {
        value = null;
        error = "";
        var reader = new ValueReader(library);
        try
        {
            // The arms share no common type, so each result is boxed as its own type: a float
            // stays a float and is not widened to double. The type must match exactly; any other
            // type reaches the throw, which the catch below turns into the error text.
            value = type == typeof(float) ? reader.Float(json)
                : type == typeof(double) ? reader.Double(json)
                : type == typeof(int) ? reader.Int(json)
                : type == typeof(uint) ? reader.Colour(json)
                : type == typeof(bool) ? reader.Bool(json)
                : type == typeof(string) ? reader.Text(json)
                : type == typeof(Vector2) ? reader.Vector2(json)
                : type == typeof(Vector3) ? reader.Vector3(json)
                : throw new FormatException($"fields of type {type.Name} cannot be set from a scene file");
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// The text of a JSON string; one with a broken \\u escape (half of a surrogate pair) is a format error.
    internal static string TextOf(JsonElement json)
    {
        // Callers check for a JSON string first, so the result is not null. The exception is
        // converted because TryRead and Record catch FormatException only.
        try { return json.GetString()!; }
        catch (InvalidOperationException) { throw new FormatException($"a text with a broken \\u escape: {json.GetRawText()}"); }
    }

    /// <summary>
    /// The cast cannot overflow to infinity, because Number has already refused anything beyond the
    /// float range.
    /// </summary>
    public override float Float(JsonElement json) => (float)Number(json, "a number");

    /// <summary>
    /// Doubles keep their precision but share the float limit, so 1e39 is refused here too.
    /// </summary>
    public override double Double(JsonElement json) => Number(json, "a number");

    public override int Int(JsonElement json)
    {
        var d = Number(json, "a whole number");
        // The test is on the value, not its spelling: 3.0 and 3e0 give 3, while 2.5 fails. The
        // range is checked before the cast so that an oversized number is an error.
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw new FormatException($"expected a whole number, found {json.GetRawText()}");
        return (int)d;
    }

    public override bool Bool(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => throw Null("true or false"),
        _ => throw new FormatException($"expected true or false, found {json.GetRawText()}"),
    };

    // A text field always holds a text: null would only crash whoever reads it later.
    public override string Text(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => TextOf(json),
        JsonValueKind.Null => throw Null("a text"),
        _ => throw new FormatException($"expected a text, found {json.GetRawText()}"),
    };

    public override T Enum<T>(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null) throw Null("a number");
        // Case is ignored. TryParse also accepts digits in a text, so IsDefined refuses a text
        // whose value the enum does not define.
        if (json.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(TextOf(json), true, out var e) && System.Enum.IsDefined(e)) return e;
        // A JSON number is taken as the underlying value without the IsDefined test, as long as it
        // fits an int.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var n)) return (T)System.Enum.ToObject(typeof(T), n);
        throw new FormatException($"expected one of {string.Join(", ", System.Enum.GetNames<T>())}, found {json.GetRawText()}");
    }

    public override Vector2 Vector2(JsonElement json)
    {
        var a = Numbers(json, 2, 2);
        return new Vector2(a[0], a[1]);
    }

    public override Vector3 Vector3(JsonElement json)
    {
        var a = Numbers(json, 2, 3);
        // The third number is optional: [1, 2] gives (1, 2, 0).
        return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0f);
    }

    public override T? Asset<T>(JsonElement json) where T : class
    {
        // Null is a valid value here and leaves the field without an asset, whereas a name that is
        // not found is an error.
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (typeof(T) == typeof(Sprite))
        {
            var name = Name(json, "a sprite name like \"sheet:frame\"");
            return (T)(object)(library.Textures.FindSprite(name) ?? throw new FormatException($"there is no sprite '{name}'{library.SpriteHint(name)}"));
        }
        if (typeof(T) == typeof(AnimatorController))
        {
            var name = Name(json, "an animation name");
            return (T)(object)(library.FindAnimation(name) ?? throw new FormatException($"there is no animation '{name}' (animations/{name}.json)"));
        }
        if (typeof(T) == typeof(AudioClip))
        {
            var name = Name(json, "a sound name");
            return (T)(object)(library.FindSound(name) ?? throw new FormatException($"there is no sound '{name}'"));
        }
        throw new FormatException($"fields of type {typeof(T).Name} cannot be set from a scene file");
    }

    public override T[]? List<T>(JsonElement json, Func<JsonElement, SceneValues, T> item) where T : default =>
        SceneList.Read<T, SceneValues>(json, this, item);

    public override T? Record<T>(JsonElement json, string typeName, Func<T> make, Func<T, string, JsonElement, SceneValues, bool> set) where T : class
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object for {typeName}, found {json.GetRawText()}");
        var o = make();
        // Properties are applied in the order written, repeated ones included; a field the JSON
        // leaves out keeps what make gave it.
        foreach (var p in json.EnumerateObject())
        {
            bool known;
            // Each level puts its field name in front, so an error inside nested records reads
            // like "outer: inner: expected a number, found true".
            try { known = set(o, p.Name, p.Value, this); }
            catch (FormatException e) { throw new FormatException($"{p.Name}: {e.Message}"); }
            if (!known) throw new FormatException($"{typeName} has no field '{p.Name}'");
        }
        return o;
    }

    public override T Unsupported<T>(JsonElement json, string typeName)
    {
        // Null suits a reference type even when its values cannot be read; a value type, nullable
        // ones included, refuses it.
        if (json.ValueKind == JsonValueKind.Null) return typeof(T).IsValueType ? throw Null("a number") : default!;
        throw new FormatException($"fields of type {typeName} cannot be set from a scene file");
    }

    private static FormatException Null(string what) => new($"expected {what}, found null");

    private static double Number(JsonElement json, string what)
    {
        // The kind is tested first because GetDouble throws InvalidOperationException on anything
        // but a number.
        if (json.ValueKind != JsonValueKind.Number) throw new FormatException($"expected {what}, found {json.GetRawText()}");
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
        if (json.ValueKind == JsonValueKind.Null) throw Null("a number");
        // The array test must come first, since GetArrayLength throws on other kinds.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max ||
            json.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw new FormatException($"expected a list of {min}{(max > min ? $" or {max}" : "")} numbers, found {json.GetRawText()}");
        return json.EnumerateArray().Select(e => (float)Finite(e)).ToArray();
    }

    private static string Name(JsonElement json, string what) =>
        json.ValueKind == JsonValueKind.String ? TextOf(json) : throw new FormatException($"expected {what}, found {json.GetRawText()}");

    /// Reads "#RRGGBB", "#RRGGBBAA" or a number as 0xRRGGBBAA.
    public override uint Colour(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Null) throw Null("a number");
        // A number is used unchanged, alpha in the lowest byte: 255 is 0x000000FF. Negative,
        // fractional or oversized numbers fall through to the error.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetUInt32(out var n)) return n;
        if (json.ValueKind == JsonValueKind.String)
        {
            var s = TextOf(json).TrimStart('#');
            // Six digits get full alpha: "#FF8000" parses to 0xFF8000, shifts to 0xFF800000 and
            // becomes 0xFF8000FF. Eight digits are used as they are, and the leading # is
            // optional.
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return s.Length == 6 ? (v << 8) | 0xFF : v;
        }
        throw new FormatException($"expected a colour like \"#RRGGBB\" or \"#RRGGBBAA\", found {json.GetRawText()}");
    }
}
