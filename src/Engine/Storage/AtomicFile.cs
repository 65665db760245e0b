using System.Globalization;
using System.Text;
using System.Text.Json;
using Tarvo.Engine.Logging;

namespace Tarvo.Engine.Storage;

/// Whole-file reads, and whole-file writes that a crash at any moment leaves either old or new, never half done.
public static class AtomicFile
{
    /// Suffix of the copy of the previous good file that every replacing write keeps.
    public const string BackupSuffix = ".bak";

    /// Suffix of the temp file a write goes through before it is renamed over the real one (its name is
    /// "file.<random>.tmp", made fresh each time).
    public const string TempSuffix = ".tmp";

    /// Suffix (before the time stamp) of a damaged file moved out of the way.
    public const string DamagedSuffix = ".damaged-";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// Where the previous good version of <paramref name="path"/> is kept.
    public static string BackupPath(string path) => path + BackupSuffix;

    /// Replaces the file with the text as UTF-8 (temp file in the same folder, flushed to disk, renamed over).
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// Replaces the file with the bytes; the previous file, if any, becomes the .bak copy. Creates the folder.
    /// A path that is a link is followed: the file it points to is replaced, in its own folder, and the link stays.
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = FinalTarget(Path.GetFullPath(path));
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (SafeFiles.IsNonRegular(full)) throw new IOException($"'{full}' is not a regular file, so it is not written over");
        var temp = "";
        try
        {
            using (var stream = CreateTemp(full, out temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // The rename is the commit point: until it happens the real file is the old one, whole.
            if (File.Exists(full)) File.Replace(temp, full, BackupPath(full), ignoreMetadataErrors: true);
            else File.Move(temp, full);
            temp = "";
            // The rename lives in the folder's own list of names: flush that too, or a power cut may undo it.
            if (!string.IsNullOrEmpty(folder)) SafeFiles.FlushFolder(folder);
        }
        catch
        {
            if (temp.Length > 0) TryDelete(temp);
            throw;
        }
    }

    /// Whether something other than a regular file (a folder, a pipe, a device) is at the path; links are followed.
    public static bool IsNonRegular(string path) => SafeFiles.IsNonRegular(path);

    /// Removes temp files that a write killed half-way left beside the file (they never replaced anything).
    public static void RemoveLeftoverTemps(string path)
    {
        var full = FinalTarget(Path.GetFullPath(path));
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        var name = Path.GetFileName(full);
        try
        {
            foreach (var leftover in Directory.GetFiles(folder, name + ".*" + TempSuffix))
                if (IsTempName(Path.GetFileName(leftover), name)) TryDelete(leftover);
            if (File.Exists(full + TempSuffix) || new FileInfo(full + TempSuffix).LinkTarget is not null) TryDelete(full + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder shows up as a failed save or load, with its own message.
        }
    }

    // "name.<16 hex digits>.tmp" (and the fixed "name.tmp" older versions used).
    private static bool IsTempName(string candidate, string name)
    {
        var middle = candidate[name.Length..^TempSuffix.Length];
        if (middle.Length == 0) return true;
        if (middle.Length != 17 || middle[0] != '.') return false;
        foreach (var ch in middle.AsSpan(1))
            if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }

    // A fresh temp file with a name nobody can guess, made only if nothing (not even a link) has that name yet.
    private static FileStream CreateTemp(string full, out string temp)
    {
        for (var attempt = 0; ; attempt++)
        {
            temp = full + "." + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant() + TempSuffix;
            try
            {
                return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 8 && (File.Exists(temp) || Directory.Exists(temp) || new FileInfo(temp).LinkTarget is not null))
            {
                // Taken already: draw another name.
            }
        }
    }

    /// The file a path finally names: the path itself, or, through any links, the file they point to.
    internal static string FinalTarget(string full)
    {
        try
        {
            if (new FileInfo(full).LinkTarget is null) return full;
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            // A loop of links: writing to the path itself then fails with its own clear message.
            return full;
        }
    }

    /// The file's text (UTF-8, a byte order mark is skipped), or null when the file does not exist.
    public static string? ReadAllTextOrNull(string path)
    {
        var bytes = ReadAllBytesOrNull(path);
        return bytes is null ? null : Utf8NoBom.GetString(WithoutBom(bytes).Span);
    }

    /// The file's bytes, or null when the file or its folder does not exist; other read failures throw, and so does
    /// something that is not a regular file (a pipe, a device, a folder), which is refused without waiting on it.
    public static byte[]? ReadAllBytesOrNull(string path)
    {
        return SafeFiles.ReadRegularFile(path);
    }

    /// Moves a damaged file to "name.damaged-yyyyMMdd-HHmmss" beside it (a number is added if taken); returns the new path.
    public static string MoveAside(string path, DateTimeOffset now)
    {
        var stamped = path + DamagedSuffix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = stamped;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = stamped + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
    }

    /// Reads a JSON file through <paramref name="parse"/> (which throws InvalidDataException naming what is wrong).
    /// A missing file gives no value. A damaged one is moved aside and reported in one warning, and a good .bak
    /// copy, if there is one, is restored in its place. A file that cannot be read at all is reported as an error
    /// and must not be written over (<see cref="JsonLoad{T}.CanWrite"/> is false). The local time that stamps the name
    /// of a damaged file is read only then: a good file does not load the time zone.
    internal static JsonLoad<T> LoadJson<T>(string path, string kind, string emptyStart, Func<JsonElement, T> parse, Log log, TimeProvider clock)
        where T : class
    {
        byte[]? bytes;
        try
        {
            bytes = ReadAllBytesOrNull(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read the {kind} '{path}': {e.Message} Changes are kept in memory only, so that file is not written over.");
            return new(null, CanWrite: false);
        }
        if (bytes is null) return new(null, CanWrite: true);
        if (TryParse(bytes, parse, out var value, out var problem)) return new(value, CanWrite: true, bytes);

        var now = clock.GetLocalNow();
        string moved;
        try
        {
            moved = MoveAside(path, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The {kind} '{path}' is damaged ({problem}) and could not be moved aside: {e.Message} Changes are kept in memory only, so that file is not written over.");
            return new(null, CanWrite: false);
        }
        var message = $"The {kind} '{path}' is damaged ({problem}); it was moved to '{moved}'.";
        var (restored, backupNote, restoredBytes) = RestoreBackup(path, parse, now);
        log.Warning(message + backupNote + (restored is null ? $" Starting with {emptyStart}." : ""));
        return new(restored, CanWrite: true, restoredBytes);
    }

    // The value of the backup, what to tell about it, and the bytes now at the file's own path when it was copied back.
    private static (T? Value, string Note, byte[]? AtPath) RestoreBackup<T>(string path, Func<JsonElement, T> parse, DateTimeOffset now) where T : class
    {
        var backup = BackupPath(path);
        byte[]? bytes;
        try
        {
            bytes = ReadAllBytesOrNull(backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $" The backup '{backup}' could not be read: {e.Message}", null);
        }
        if (bytes is null) return (null, "", null);
        if (!TryParse(bytes, parse, out var value, out var problem))
        {
            try
            {
                return (null, $" The backup is damaged too ({problem}); it was moved to '{MoveAside(backup, now)}'.", null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, $" The backup '{backup}' is damaged too ({problem}).", null);
            }
        }
        try
        {
            // Put the good copy back as the real file at once, so the next start finds it even if nothing changes.
            WriteAllBytes(path, bytes);
            return (value, $" Starting from the backup '{backup}', restored in its place.", bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (value, $" Starting from the backup '{backup}' (it could not be copied back: {e.Message}).", null);
        }
    }

    private static bool TryParse<T>(byte[] bytes, Func<JsonElement, T> parse, out T? value, out string problem) where T : class
    {
        value = null;
        if (WithoutBom(bytes).IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(WithoutBom(bytes));
            value = parse(document.RootElement);
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
        }
        catch (InvalidOperationException)
        {
            problem = "its text is not valid UTF-8";
        }
        return false;
    }

    /// A JSON value as a short text for messages about damaged files.
    internal static string Show(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    internal static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to clean up, or nothing we can do; the next write recreates the temp file anyway.
        }
    }
}

/// What <see cref="AtomicFile.LoadJson"/> found: the loaded value (null to start empty), whether the file may be written,
/// and the bytes the file holds when the value came from them (read from it, or a backup copied back in its place).
internal readonly record struct JsonLoad<T>(T? Value, bool CanWrite, byte[]? Bytes = null) where T : class;
