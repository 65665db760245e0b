using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tarvo.Engine.Logging;

namespace Tarvo.Engine.Storage;

/// The game's saved progress: integers, floats and strings by key; every change is written to disk at once.
/// Used from the game thread only.
public sealed class PreferenceStore
{
    /// Version number written in the file.
    public const int FormatVersion = 1;

    private const string Kind = "progress file";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly bool _persistent;
    private bool _saveFailing;

    /// Opens the store on a file, loading what it holds (a missing file is an empty store).
    public PreferenceStore(string filePath, Log log) : this(filePath, log, TimeProvider.System) { }

    /// Opens the store on a file; <paramref name="clock"/> stamps the name of a damaged file moved aside.
    public PreferenceStore(string filePath, Log log, TimeProvider clock)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        AtomicFile.RemoveLeftoverTemps(FilePath);
        var skipped = new List<string>();
        var load = AtomicFile.LoadJson(FilePath, Kind, "empty progress", root => Parse(root, skipped), log, clock);
        _persistent = load.CanWrite;
        if (load.Value is not null)
        {
            foreach (var pair in load.Value) _entries.Add(pair.Key, pair.Value);
        }
        // A value that cannot be read loses only its own key; the rest of the progress stands.
        foreach (var s in skipped) log.Warning($"The {Kind} '{FilePath}': {s}; that key is left out and reads as unset.");
    }

    private PreferenceStore(Log log)
    {
        FilePath = "";
        _log = log;
        _persistent = false;
    }

    /// A store that keeps everything in memory and never touches the disk.
    public static PreferenceStore InMemory(Log log) => new(log);

    /// Full path of the file, or "" for an in-memory store.
    public string FilePath { get; }

    /// The integer under the key, or 0 when the key is absent or holds another type.
    public int GetInt(string key) => _entries.TryGetValue(key, out var e) && e.Type == ValueType.Int ? e.Int : 0;

    /// The float under the key, or 0 when the key is absent or holds another type.
    public float GetFloat(string key) => _entries.TryGetValue(key, out var e) && e.Type == ValueType.Float ? e.Float : 0f;

    /// The string under the key, or "" when the key is absent or holds another type.
    public string GetString(string key) => _entries.TryGetValue(key, out var e) && e.Type == ValueType.String ? e.String! : "";

    /// Whether the key holds a value of any type.
    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// Stores an integer (replacing a value of any type) and writes the file.
    public void SetInt(string key, int value) => Set(key, new Entry(ValueType.Int, value, 0f, null));

    /// Stores a float (replacing a value of any type) and writes the file.
    public void SetFloat(string key, float value) => Set(key, new Entry(ValueType.Float, 0, value, null));

    /// Stores a string (replacing a value of any type) and writes the file.
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(ValueType.String, 0, 0f, value));
    }

    /// Removes the key and writes the file.
    public void DeleteKey(string key)
    {
        _entries.Remove(key);
        Save();
    }

    /// Removes every key and writes the file.
    public void DeleteAll()
    {
        _entries.Clear();
        Save();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        Save();
    }

    private void Save()
    {
        if (!_persistent) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            if (_saveFailing) _log.Info($"Progress saved to '{FilePath}' again.");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One error per run of failures: a game that saves often must not flood the log.
            if (!_saveFailing) _log.Error($"Could not save progress to '{FilePath}': {e.Message} It is kept in memory and saved with the next change.");
            _saveFailing = true;
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var key in SortedKeys(ValueType.Int)) w.WriteNumber(key, _entries[key].Int);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var key in SortedKeys(ValueType.Float)) WriteFloat(w, key, _entries[key].Float);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var key in SortedKeys(ValueType.String)) w.WriteString(key, _entries[key].String);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan;
    }

    private List<string> SortedKeys(ValueType type)
    {
        var keys = new List<string>();
        foreach (var pair in _entries)
        {
            if (pair.Value.Type == type) keys.Add(pair.Key);
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    // JSON has no NaN or infinities: those are written as the strings "NaN", "Infinity" and "-Infinity".
    private static void WriteFloat(Utf8JsonWriter w, string key, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(key, value);
        else w.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private static Dictionary<string, Entry> Parse(JsonElement root, List<string> skipped)
    {
        skipped.Clear();
        if (root.ValueKind != JsonValueKind.Object) throw Damaged($"the top level is {AtomicFile.Show(root)}, not an object");
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var hasVersion = false;
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out var version) || version != FormatVersion)
                        throw Damaged($"\"version\" is {AtomicFile.Show(section.Value)}, expected {FormatVersion}");
                    hasVersion = true;
                    break;
                case "ints":
                    ReadSection(section, entries, ReadInt, skipped);
                    break;
                case "floats":
                    ReadSection(section, entries, ReadFloat, skipped);
                    break;
                case "strings":
                    ReadSection(section, entries, ReadString, skipped);
                    break;
                default:
                    throw Damaged($"unknown entry \"{section.Name}\"");
            }
        }
        if (!hasVersion) throw Damaged("no \"version\" entry");
        return entries;
    }

    private static void ReadSection(JsonProperty section, Dictionary<string, Entry> entries, Func<JsonElement, Entry?> read, List<string> skipped)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw Damaged($"\"{section.Name}\" is {AtomicFile.Show(section.Value)}, not an object");
        foreach (var item in section.Value.EnumerateObject())
        {
            if (read(item.Value) is not { } entry)
            {
                // A number that does not fit (too large for the type, a fraction for a whole number) loses only its
                // own key; any other wrong value means the file is not what this game wrote.
                if (item.Value.ValueKind != JsonValueKind.Number || section.Name == "strings")
                    throw Damaged($"\"{section.Name}\".\"{item.Name}\" is {AtomicFile.Show(item.Value)}, not a valid value there");
                skipped.Add($"\"{section.Name}\".\"{item.Name}\" is {AtomicFile.Show(item.Value)}, not a number that fits there");
                continue;
            }
            if (entries.TryGetValue(item.Name, out var other) && other.Type != entry.Type) throw Damaged($"key \"{item.Name}\" appears under two types");
            entries[item.Name] = entry;
        }
    }

    private static Entry? ReadInt(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? new Entry(ValueType.Int, i, 0f, null) : null;

    private static Entry? ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out var f) && float.IsFinite(f) ? new Entry(ValueType.Float, 0, f, null) : null;
        if (v.ValueKind != JsonValueKind.String) return null;
        return v.GetString() switch
        {
            "NaN" => new Entry(ValueType.Float, 0, float.NaN, null),
            "Infinity" => new Entry(ValueType.Float, 0, float.PositiveInfinity, null),
            "-Infinity" => new Entry(ValueType.Float, 0, float.NegativeInfinity, null),
            _ => null,
        };
    }

    private static Entry? ReadString(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? new Entry(ValueType.String, 0, 0f, v.GetString()) : null;

    private static InvalidDataException Damaged(string what) => new(what);

    private enum ValueType : byte { Int, Float, String }

    private readonly record struct Entry(ValueType Type, int Int, float Float, string? String);
}
