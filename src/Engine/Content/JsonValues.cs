using System.Collections;
using System.Text.Json;

namespace Tarvo.Engine.Content;

/// Turns the plain values a loader builds (text, numbers, flags, lists, string-keyed tables, JSON already read) into a
/// JSON element, without the serializer's run-time type inspection (which a trimmed native build does not have).
internal static class JsonValues
{
    /// The value as a JSON element; a value of any other kind is a programming error and says which type it was.
    public static JsonElement ToElement(object? value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) Write(w, value);
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    private static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case JsonElement e: e.WriteTo(w); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    w.WritePropertyName(entry.Key.ToString()!);
                    Write(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) Write(w, item);
                w.WriteEndArray();
                break;
            default: throw new NotSupportedException($"{value.GetType().Name} values cannot be written as scene JSON");
        }
    }
}
