using Tarvo.Engine.Logging;

namespace Tarvo.Desktop;

/// <summary>The game's log file, <c>game.log</c> in the data folder: every line of the run, information included.
/// The terminal shows only warnings and errors unless <c>--verbose</c> asks for everything.</summary>
/// <remarks>Each run starts the file afresh and keeps the run before as <c>game.previous.log</c>. A folder that
/// cannot be written leaves the game without a log file, said once on the terminal; nothing else changes. The file is
/// opened on a thread of its own, beside the rest of start-up: putting the last run's log in place of the one before it
/// frees that one's blocks, which some file systems do there and then (milliseconds before the window could open).
/// Lines written meanwhile wait in memory and reach the file first, in their order.</remarks>
internal sealed class LogFile : IDisposable
{
    /// File name of the log in the data folder.
    public const string FileName = "game.log";

    private readonly Lock _gate = new();
    private readonly Thread _opening;
    private StreamWriter? _writer;
    // Lines written before the file was open, in order; null once it is open or could not be opened.
    private List<string>? _waiting = [];

    /// Starts (afresh) the log file in <paramref name="folder"/>.
    public LogFile(string folder)
    {
        Path_ = System.IO.Path.Combine(folder, FileName);
        _opening = new Thread(() => Open(folder)) { IsBackground = true, Name = "log file" };
        _opening.Start();
    }

    /// Where the log goes.
    public string Path_ { get; }

    private void Open(string folder)
    {
        StreamWriter? writer = null;
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(Path_)) File.Move(Path_, System.IO.Path.Combine(folder, "game.previous.log"), overwrite: true);
            var stream = new FileStream(Path_, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: no log file ({Path_}): {e.Message}");
        }
        lock (_gate)
        {
            _writer = writer;
            if (writer is not null)
                foreach (var line in _waiting!) WriteLine(writer, line);
            _waiting = null;
        }
    }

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
        lock (_gate)
        {
            if (_waiting is not null) _waiting.Add(line);
            else if (_writer is not null) WriteLine(_writer, line);
        }
    }

    private static void WriteLine(StreamWriter writer, string line)
    {
        try { writer.WriteLine(line); }
        catch (IOException) { }
    }

    /// Closes the file, once it has been opened and every line written.
    public void Dispose()
    {
        _opening.Join();
        lock (_gate) _writer?.Dispose();
    }
}
