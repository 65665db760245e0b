using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tarvo.Engine.Logging;

namespace Tarvo.Engine.Storage;

/// Desktop settings that are not progress (window, mixer levels in decibels, key bindings): a flat map of
/// floats, strings and booleans by key, written only by <see cref="Save"/>. Used from the game thread only.
public sealed class SettingsFile
{
    /// Version number written in the file.
    public const int FormatVersion = 1;

    private const string Kind = "settings file";

    private readonly Dictionary<string, Setting> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly bool _writable;
    // What the file holds now as far as this instance knows (the bytes it read, or those it last wrote): a save that
    // would write the same bytes again leaves the file alone. A file read in another form (edited by hand, written
    // by an older version) never matches, so its first save writes it in this form.
    private byte[]? _onDisk;

    /// Opens the settings file, loading what it holds (a missing file means every setting is at its fallback).
    public SettingsFile(string path, Log log) : this(path, log, TimeProvider.System) { }

    /// Opens the settings file; <paramref name="clock"/> stamps the name of a damaged file moved aside.
    public SettingsFile(string path, Log log, TimeProvider clock)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        AtomicFile.RemoveLeftoverTemps(FilePath);
        var skipped = new List<string>();
        var load = AtomicFile.LoadJson(FilePath, Kind, "default settings", root => Parse(root, skipped), log, clock);
        _writable = load.CanWrite;
        if (load.Value is not null)
        {
            foreach (var pair in load.Value) _values.Add(pair.Key, pair.Value);
            // The file's bytes are compared at the first save: start-up does not write the settings out once just to
            // learn whether the file is already in that form.
            _onDisk = load.Bytes;
        }
        // A value that cannot be read loses only its own setting, which falls back to its default.
        foreach (var s in skipped) log.Warning($"The {Kind} '{FilePath}': {s}; that setting keeps its default.");
    }

    /// Full path of the file.
    public string FilePath { get; }

    /// Whether the key holds a setting of any type.
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// The float under the key, or the fallback when it is absent or holds another type.
    public float GetFloat(string key, float fallback) => _values.TryGetValue(key, out var s) && s.Type == SettingType.Float ? s.Float : fallback;

    /// The string under the key, or the fallback when it is absent or holds another type.
    public string GetString(string key, string fallback) => _values.TryGetValue(key, out var s) && s.Type == SettingType.String ? s.String! : fallback;

    /// The boolean under the key, or the fallback when it is absent or holds another type.
    public bool GetBool(string key, bool fallback) => _values.TryGetValue(key, out var s) && s.Type == SettingType.Bool ? s.Bool : fallback;

    /// Sets a float; a NaN or infinite value is refused with a warning and the old value kept.
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            _log.Warning($"Setting \"{key}\" was not changed: {value} is not a usable number.");
            return;
        }
        _values[key] = new Setting(SettingType.Float, value, null, false);
    }

    /// Sets a string.
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Setting(SettingType.String, 0f, value, false);
    }

    /// Sets a boolean.
    public void SetBool(string key, bool value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = new Setting(SettingType.Bool, 0f, null, value);
    }

    /// Removes a setting, so it reads as its fallback.
    public void Remove(string key) => _values.Remove(key);

    /// Writes every setting to the file at once; a failure is logged as an error and the values stay in memory.
    /// Settings that have not changed since the file was read or written are not written again.
    public void Save()
    {
        if (!_writable) return;
        var bytes = Serialize();
        if (_onDisk is not null && bytes.SequenceEqual(_onDisk) && File.Exists(FilePath)) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
            _onDisk = bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save settings to '{FilePath}': {e.Message}");
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in keys)
            {
                var s = _values[key];
                switch (s.Type)
                {
                    case SettingType.Float: w.WriteNumber(key, s.Float); break;
                    case SettingType.String: w.WriteString(key, s.String); break;
                    default: w.WriteBoolean(key, s.Bool); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan;
    }

    private static Dictionary<string, Setting> Parse(JsonElement root, List<string> skipped)
    {
        skipped.Clear();
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the top level is {AtomicFile.Show(root)}, not an object");
        var values = new Dictionary<string, Setting>(StringComparer.Ordinal);
        var hasVersion = false;
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Name == "version")
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var version) || version != FormatVersion)
                    throw new InvalidDataException($"\"version\" is {AtomicFile.Show(entry.Value)}, expected {FormatVersion}");
                hasVersion = true;
            }
            else if (entry.Name == "values")
            {
                if (entry.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"values\" is {AtomicFile.Show(entry.Value)}, not an object");
                foreach (var item in entry.Value.EnumerateObject())
                {
                    // A number too large to use loses only its own setting; any other wrong value means the file is
                    // not what this game wrote.
                    if (ReadSetting(item) is { } setting) values[item.Name] = setting;
                    else if (item.Value.ValueKind != JsonValueKind.Number)
                        throw new InvalidDataException($"\"values\".\"{item.Name}\" is {AtomicFile.Show(item.Value)}, not a number, string or boolean");
                    else skipped.Add($"\"values\".\"{item.Name}\" is {AtomicFile.Show(item.Value)}, not a number that can be used");
                }
            }
            else
            {
                throw new InvalidDataException($"unknown entry \"{entry.Name}\"");
            }
        }
        if (!hasVersion) throw new InvalidDataException("no \"version\" entry");
        return values;
    }

    private static Setting? ReadSetting(JsonProperty item) => item.Value.ValueKind switch
    {
        JsonValueKind.Number when item.Value.TryGetSingle(out var f) && float.IsFinite(f) => new Setting(SettingType.Float, f, null, false),
        JsonValueKind.String => new Setting(SettingType.String, 0f, item.Value.GetString(), false),
        JsonValueKind.True => new Setting(SettingType.Bool, 0f, null, true),
        JsonValueKind.False => new Setting(SettingType.Bool, 0f, null, false),
        _ => null,
    };

    private enum SettingType : byte { Float, String, Bool }

    private readonly record struct Setting(SettingType Type, float Float, string? String, bool Bool);
}
