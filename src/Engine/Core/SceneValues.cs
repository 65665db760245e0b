using System.Numerics;
using System.Text.Json;

namespace Tarvo.Engine.Core;

/// <summary>Reads the values a scene file gives component fields (numbers, flags, texts, the game's own kinds,
/// positions, colours, named assets, lists and small plain records), for the field setters the build writes.</summary>
/// <remarks>The content loader supplies the reader; each call throws <see cref="FormatException"/> with the reason
/// when the value does not fit.</remarks>
public abstract class SceneValues
{
    /// A number.
    public abstract float Float(JsonElement json);

    /// A number, at double precision.
    public abstract double Double(JsonElement json);

    /// A whole number.
    public abstract int Int(JsonElement json);

    /// A colour: "#RRGGBB", "#RRGGBBAA" or a number, as 0xRRGGBBAA.
    public abstract uint Colour(JsonElement json);

    /// True or false.
    public abstract bool Bool(JsonElement json);

    /// A text.
    public abstract string Text(JsonElement json);

    /// One of the names of a kind (any case), or its number.
    public abstract T Enum<T>(JsonElement json) where T : struct, Enum;

    /// [x, y].
    public abstract Vector2 Vector2(JsonElement json);

    /// [x, y] or [x, y, z].
    public abstract Vector3 Vector3(JsonElement json);

    /// A sprite, an animation or a sound, by name (null stays null).
    public abstract T? Asset<T>(JsonElement json) where T : class;

    /// A list, each entry read by <paramref name="item"/> (null stays null).
    public abstract T[]? List<T>(JsonElement json, Func<JsonElement, SceneValues, T> item);

    /// A plain record filled field by field: <paramref name="set"/> sets the field of a name and says whether there is
    /// one (null stays null).
    public abstract T? Record<T>(JsonElement json, string typeName, Func<T> make, Func<T, string, JsonElement, SceneValues, bool> set)
        where T : class;

    /// A field of a type that scene files cannot set: every value but null is refused.
    public abstract T Unsupported<T>(JsonElement json, string typeName);

    /// The value when it lies in <paramref name="range"/>.
    public T Within<T>(T value, ValueRangeAttribute range) =>
        range.Problem(value) is { } problem ? throw new FormatException(problem) : value;
}

/// <summary>Resolves the paths of objects that reference fields name, for the field setters the build writes.</summary>
/// <remarks>The scene builder supplies the resolver once every object of the scene exists; each call throws
/// <see cref="FormatException"/> with the reason when the path names nothing fitting.</remarks>
public abstract class SceneReferences
{
    /// The object a path names (null stays null).
    public abstract SceneObject? Object(JsonElement json);

    /// The component of a type on the object a path names (null stays null).
    public abstract T? Component<T>(JsonElement json) where T : Component;

    /// A list of references, each entry resolved by <paramref name="item"/> (null stays null).
    public abstract T?[]? List<T>(JsonElement json, Func<JsonElement, SceneReferences, T?> item) where T : class;
}

/// Reads the lists of scene files for both readers, so a bad entry is named the same way in values and references.
public static class SceneList
{
    /// A list read entry by entry (null stays null); a bad entry's reason is given with its position.
    public static T[]? Read<T, TReader>(JsonElement json, TReader reader, Func<JsonElement, TReader, T> item)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Array) throw new FormatException($"expected a list, found {json.GetRawText()}");
        var arr = new T[json.GetArrayLength()];
        var i = 0;
        foreach (var e in json.EnumerateArray())
        {
            try { arr[i] = item(e, reader); }
            catch (FormatException x) { throw new FormatException($"entry {i}: {x.Message}"); }
            i++;
        }
        return arr;
    }
}
