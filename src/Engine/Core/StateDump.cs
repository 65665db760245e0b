using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Tarvo.Engine.Core;

/// Writes the state of every object of the active scene as JSON: name, tag, active flag, position, rotation and the
/// public fields of each component (references as object paths), then what a component adds about itself
/// (<see cref="IDescribesState"/>: a body's velocity, an animator's state). The same state always gives the same bytes.
/// Fields come in the order of the component's shape (its own class's first, then each base class's), read through it.
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "only for component types the build wrote no shape for (declared privately inside tests)")]
public static class StateDump
{
    /// The dump as UTF-8 JSON text.
    public static string Write(GameRuntime runtime)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.Scenes.ActiveName);
            w.WriteNumber("frame", runtime.Clock.Frame);
            w.WriteNumber("timeScale", runtime.Clock.Scale);
            w.WriteStartArray("objects");
            if (runtime.ActiveScene is { } scene)
                foreach (var o in scene.AllObjects()) WriteObject(w, o);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("path", o.PathName);
        w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        var p = o.Position;
        w.WriteStartArray("position");
        Number(w, p.X);
        Number(w, p.Y);
        Number(w, p.Z);
        w.WriteEndArray();
        w.WritePropertyName("rotation");
        Number(w, o.Rotation);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            if (c.TypeInfo.Shape is { } shape)
                foreach (var f in shape.Fields)
                {
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.Get(c));
                }
            else
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.GetValue(c));
                }
            if (c is IDescribesState own) own.DescribeState(w);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // JSON has no NaN or infinities: they are written as the texts "NaN", "Infinity" and "-Infinity".
    private static void Number(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(NonFinite(f));
    }

    private static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    /// Writes a value as the dump writes fields: numbers (non-finite ones as texts), flags, texts, vectors as lists,
    /// objects and components as paths, lists of these.
    public static void WriteValue(Utf8JsonWriter w, object? v) => WriteValue(w, v, 0);

    private static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case uint u: w.WriteStringValue("#" + u.ToString("X8")); break;
            case float f: Number(w, f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case double d: w.WriteStringValue(NonFinite(d)); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v2: w.WriteStartArray(); Number(w, v2.X); Number(w, v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: w.WriteStartArray(); Number(w, v3.X); Number(w, v3.Y); Number(w, v3.Z); w.WriteEndArray(); break;
            case SceneObject so: w.WriteStringValue(so.IsDestroyed ? "(destroyed)" : so.Scene is null ? "template:" + so.Name : so.PathName); break;
            case Component c: w.WriteStringValue(c.IsDestroyed ? "(destroyed)" : c.Object.PathName + ":" + c.GetType().Name); break;
            case IEnumerable list when depth < 2:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
