using System.Globalization;
using Tarvo.Engine.Logging;

namespace Tarvo.Engine.Tests.Storage;

/// A fresh folder under the system temp folder, deleted afterwards.
public sealed class TempFolder : IDisposable
{
    /// Full path of the folder.
    public string Path { get; } = Directory.CreateTempSubdirectory("tarvo-storage-").FullName;

    /// Full path of a file (or folder) inside it.
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// Names of everything in the folder, sorted.
    public string[] Names()
    {
        var names = Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Select(n => n!).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// A log that keeps every line written to it.
public sealed class RecordingLog
{
    public RecordingLog() => Log.Written += (level, message) => Lines.Add((level, message));

    public Log Log { get; } = new();

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public string[] Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();
}

/// A clock stopped at one moment, in a time zone with that moment's offset.
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public static readonly FixedClock March14 = new(new DateTimeOffset(2025, 3, 14, 9, 30, 5, TimeSpan.FromHours(2)));

    /// The name a damaged file gets when moved aside at this moment.
    public string DamagedName(string fileName) => fileName + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("fixed", now.Offset, "fixed", "fixed");
}
