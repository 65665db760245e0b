using System.Numerics;
using System.Text;
using System.Text.Json;
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Content;

/// <summary>Reads scene and template files.</summary>
/// <remarks>
/// A scene file is JSON: <c>{ "gravity": [0, -9.81], "objects": [ object, ... ] }</c>. An object is
/// <c>{ "name", "tag", "position": [x, y] or [x, y, z], "rotation" (degrees), "active", "components": [ { "type": "Name",
/// "field": value, ... } ], "children": [ object, ... ], "repeat": { "count": n, "step": [dx, dy] } }</c>.
/// <c>"template": "Name"</c> makes the object as a copy of templates/Name.json (its own name, position and extra
/// components apply on top). Field values are numbers, true/false, texts, [x, y] positions, "#RRGGBB" colours,
/// "sheet:frame" sprites, animation and sound names; fields that name objects take a path from the top of the
/// scene ("Player/DustLeft"), a bare name found anywhere, or "." for the object itself; fields that take a component
/// find it on the named object; a component's <c>"enabled": false</c> loads it switched off;
/// and "template:Name" names a template. A template file holds one object. Reference fields whose type is not marked
/// optional with <c>?</c> must be set by the file or by the scene that places the template (see
/// <see cref="Core.ReferenceNeed"/>); an unset one keeps the scene from starting.
/// </remarks>
internal static class SceneParser
{
    /// Most copies one "repeat" may make.
    public const int MaxRepeat = 10_000;

    /// Most objects one scene (or template) may hold, every copy and child counted.
    public const int MaxObjects = 50_000;

    /// Farthest a position may be from the origin, in world units (far beyond any level, short of where
    /// single-precision numbers stop telling neighbouring places apart).
    public const float MaxCoordinate = 100_000f;

    // Objects read so far from one file, to stop a file that multiplies repeats into millions of objects.
    private sealed class Budget
    {
        public int Objects;
        public bool Reported;
    }

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "position", "rotation", "active", "components", "children", "repeat", "template", "comment" };

    public static ScenePlan? ParseScene(string file, string json, ContentErrors errors)
    {
        if (!TryParse(file, json, errors, out var root)) return null;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            errors.Add(file, null, null, null, "expected an object with an \"objects\" list");
            return null;
        }
        Vector2? gravity = null;
        if (root.TryGetProperty("gravity", out var g))
        {
            if (ValueReader.TryRead(typeof(Vector2), g, ContentLibrary.Empty, out var gv, out var ge)) gravity = (Vector2)gv!;
            else errors.Add(file, null, null, "gravity", ge);
        }
        var plan = new ScenePlan { File = file, Gravity = gravity };
        var budget = new Budget();
        foreach (var o in objects.EnumerateArray()) ReadObjects(file, o, null, plan.Roots, errors, budget);
        CheckNames(file, plan.Roots, errors);
        return plan;
    }

    public static ObjectPlan? ParseTemplate(string file, string json, ContentErrors errors)
    {
        if (!TryParse(file, json, errors, out var root)) return null;
        var list = new List<ObjectPlan>();
        ReadObjects(file, root, null, list, errors, new Budget());
        return list.Count == 1 ? list[0] : null;
    }

    /// Parses a content file's JSON (comments and trailing commas allowed); a syntax error is reported with its line,
    /// and so is an escape that names no character (a lone half of a surrogate pair, such as "\uDFFD"), which the
    /// document would otherwise accept and then throw on when that name or text is read.
    internal static bool TryParse(string file, string json, ContentErrors errors, out JsonElement root)
    {
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var utf8 = Encoding.UTF8.GetBytes(json);
        var at = 0L;
        try
        {
            var reader = new Utf8JsonReader(utf8, options);
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                at = reader.TokenStartIndex;
                _ = reader.GetString();
            }
            root = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = options.CommentHandling, AllowTrailingCommas = true }).RootElement;
            return true;
        }
        catch (JsonException e)
        {
            errors.Add(file, null, null, null, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        catch (InvalidOperationException e)
        {
            var line = 1 + utf8.AsSpan(0, (int)at).Count((byte)'\n');
            errors.Add(file, null, null, null, $"not valid JSON (line {line}): an escape names no character ({e.Message})");
        }
        root = default;
        return false;
    }

    private static void ReadObjects(string file, JsonElement json, ObjectPlan? parent, List<ObjectPlan> into, ContentErrors errors, Budget budget)
    {
        if (budget.Objects >= MaxObjects)
        {
            if (!budget.Reported) errors.Add(file, parent?.Path ?? "(top)", null, null, $"the file holds more than {MaxObjects} objects (repeats counted)");
            budget.Reported = true;
            return;
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, parent?.Path, null, null, $"expected an object, found {json.GetRawText()}");
            return;
        }
        var name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        var path = parent is null ? name : parent.Path + "/" + name;
        if (name.Length == 0) errors.Add(file, parent?.Path ?? "(top)", null, null, "an object has no \"name\"");
        foreach (var p in json.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) errors.Add(file, path, null, null, $"unknown key \"{p.Name}\" (known: {string.Join(", ", ObjectKeys)})");

        var count = 1;
        var step = Vector3.Zero;
        if (json.TryGetProperty("repeat", out var rep))
        {
            if (rep.ValueKind == JsonValueKind.Object && rep.TryGetProperty("count", out var c) && c.ValueKind == JsonValueKind.Number &&
                c.TryGetInt32(out count) && count > MaxRepeat)
            {
                errors.Add(file, path, null, "repeat", $"a count of {count} is too many: at most {MaxRepeat} copies");
                count = 1;
            }
            else if (rep.ValueKind == JsonValueKind.Object && rep.TryGetProperty("count", out c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out count) && count >= 1 &&
                rep.TryGetProperty("step", out var s) && ValueReader.TryRead(typeof(Vector3), s, ContentLibrary.Empty, out var sv, out _))
                step = (Vector3)sv!;
            else
            {
                errors.Add(file, path, null, "repeat", "expected { \"count\": n (1 or more), \"step\": [dx, dy] }");
                count = 1;
            }
        }
        var position = Read<Vector3>(file, path, "position", json, errors);
        if (!Near(position.X) || !Near(position.Y) || !Near(position.Z))
        {
            errors.Add(file, path, null, "position", $"{position} is too far out: each coordinate must be within {MaxCoordinate} of 0");
            position = Vector3.Zero;
        }
        if (!Near(step.X * (count - 1)) || !Near(step.Y * (count - 1)) || !Near(step.Z * (count - 1)))
        {
            errors.Add(file, path, null, "repeat", $"the copies reach too far out: each coordinate must stay within {MaxCoordinate} of 0");
            count = 1;
        }
        var rotation = Read<float>(file, path, "rotation", json, errors);
        var active = !json.TryGetProperty("active", out _) || Read<bool>(file, path, "active", json, errors);
        var tag = Text(file, path, "tag", json, errors) ?? "";
        var template = Text(file, path, "template", json, errors);

        for (var i = 0; i < count; i++)
        {
            if (++budget.Objects > MaxObjects)
            {
                if (!budget.Reported) errors.Add(file, path, null, null, $"the file holds more than {MaxObjects} objects (repeats counted)");
                budget.Reported = true;
                return;
            }
            var o = new ObjectPlan
            {
                Name = count > 1 ? $"{name}{i + 1}" : name,
                Tag = tag,
                Position = position + step * i,
                Rotation = rotation,
                Active = active,
                FromTemplate = template,
                Parent = parent,
            };
            if (json.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) errors.Add(file, o.Path, null, "components", "expected a list of components");
                else foreach (var c in comps.EnumerateArray()) ReadComponent(file, o, c, errors);
            }
            if (json.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) errors.Add(file, o.Path, null, "children", "expected a list of objects");
                else foreach (var c in children.EnumerateArray()) ReadObjects(file, c, o, o.Children, errors, budget);
            }
            into.Add(o);
        }
    }

    private static bool Near(float v) => v >= -MaxCoordinate && v <= MaxCoordinate;

    private static string? Text(string file, string path, string key, JsonElement json, ContentErrors errors)
    {
        if (!json.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        errors.Add(file, path, null, key, $"expected a text, found {v.GetRawText()}");
        return null;
    }

    private static T Read<T>(string file, string path, string key, JsonElement json, ContentErrors errors) where T : struct
    {
        if (!json.TryGetProperty(key, out var v)) return default;
        if (ValueReader.TryRead(typeof(T), v, ContentLibrary.Empty, out var value, out var error)) return (T)value!;
        errors.Add(file, path, null, key, error);
        return default;
    }

    private static void ReadComponent(string file, ObjectPlan o, JsonElement json, ContentErrors errors)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            errors.Add(file, o.Path, null, null, "a component needs a \"type\"");
            return;
        }
        var typeName = tn.GetString()!;
        var shape = ComponentTypes.FindShape(typeName);
        if (shape is null)
        {
            errors.Add(file, o.Path, typeName, null, "no component of this type exists");
            return;
        }
        var plan = new ComponentPlan { Shape = shape, Values = new() };
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name is "type" or "comment") continue;
            if (p.Name == "enabled")
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) plan.Enabled = p.Value.ValueKind == JsonValueKind.True;
                else errors.Add(file, o.Path, typeName, "enabled", "expected true or false");
                continue;
            }
            var f = shape.Field(p.Name);
            if (f is null || !f.CanSet)
            {
                errors.Add(file, o.Path, typeName, p.Name, $"{typeName} has no field of this name that a scene can set");
                continue;
            }
            plan.Values.Add((f, p.Value.Clone()));
        }
        o.Components.Add(plan);
    }

    internal static void CheckNames(string file, List<ObjectPlan> list, ContentErrors errors)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in list)
        {
            if (o.Name.Length > 0 && !seen.Add(o.Name)) errors.Add(file, o.Path, null, null, "two objects side by side share this name, so paths to them are ambiguous");
            CheckNames(file, o.Children, errors);
        }
    }
}
