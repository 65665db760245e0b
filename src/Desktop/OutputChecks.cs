using Tarvo.Engine.Storage;

namespace Tarvo.Desktop;

/// Checks, before any frame runs, the places a run will write to: the data folders, the dump and the screenshot.
internal static class OutputChecks
{
    /// One line saying what cannot be used, or null when every place is usable.
    public static string? Problem(CommandLine command)
    {
        if (FolderProblem(DataFolders.DataDir(command.DataDir)) is { } data) return $"cannot keep progress in '{DataFolders.DataDir(command.DataDir)}': {data}";
        if (FolderProblem(DataFolders.ConfigDir(command.DataDir)) is { } config) return $"cannot keep settings in '{DataFolders.ConfigDir(command.DataDir)}': {config}";
        if (command.Dump is { } dump && FileProblem(dump) is { } d) return $"cannot write the dump to '{dump}': {d}";
        if (command.Screenshot is { } shot && FileProblem(shot) is { } s) return $"cannot save the screenshot to '{shot}': {s}";
        return null;
    }

    // The folder exists (or can be made) and is a folder.
    private static string? FolderProblem(string folder)
    {
        if (File.Exists(folder)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    // The file's folder exists and the file can be opened for writing; a file made only to find that out is removed.
    private static string? FileProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return "its folder does not exist";
            if (AtomicFile.IsNonRegular(full)) return "it is not a regular file";
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
