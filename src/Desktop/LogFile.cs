using Tarvo.Engine.Logging;

namespace Tarvo.Desktop;

/// <summary>The game's log file, <c>game.log</c> in the data folder: every line of the run, information included.
/// The terminal shows only warnings and errors unless <c>--verbose</c> asks for everything.</summary>
/// <remarks>Each run starts the file afresh and keeps the run before as <c>game.previous.log</c>. A folder that
/// cannot be written leaves the game without a log file, said once on the terminal; nothing else changes.</remarks>
internal sealed class LogFile : IDisposable
{
    /// File name of the log in the data folder.
    public const string FileName = "game.log";

    private readonly StreamWriter? _writer;
    private readonly Lock _gate = new();

    /// Opens (and starts afresh) the log file in <paramref name="folder"/>.
    public LogFile(string folder)
    {
        Path_ = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(Path_)) File.Move(Path_, System.IO.Path.Combine(folder, "game.previous.log"), overwrite: true);
            var stream = new FileStream(Path_, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: no log file ({Path_}): {e.Message}");
        }
    }

    /// Where the log goes.
    public string Path_ { get; }

    /// Sends every line of <paramref name="log"/> to the file, and warnings and errors (all lines when
    /// <paramref name="verbose"/>) to the terminal.
    public void Attach(Log log, bool verbose) => log.Written += (level, message) =>
    {
        var line = level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}";
        Write(line);
        if (level != LogLevel.Info) Console.Error.WriteLine(line);
        else if (verbose) Console.Out.WriteLine(line);
    };

    private void Write(string line)
    {
        if (_writer is null) return;
        lock (_gate)
        {
            try { _writer.WriteLine(line); }
            catch (IOException) { }
        }
    }

    /// Closes the file.
    public void Dispose()
    {
        lock (_gate) _writer?.Dispose();
    }
}
