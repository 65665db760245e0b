using Tarvo.Engine.Logging;

namespace Tarvo.Desktop;

/// <summary>The game's log file, <c>game.log</c> in the data folder: every line of the run, information included.
/// The terminal shows only warnings and errors unless <c>--verbose</c> asks for everything.</summary>
/// <remarks>Each run starts the file afresh and keeps the run before as <c>game.previous.log</c>. A folder that
/// cannot be written leaves the game without a log file, said once on the terminal; nothing else changes. Lines
/// written before the file is open wait in memory and reach it first, in their order: start-up opens it on another
/// thread, since putting the last run's log in place of the one before it frees that one's blocks, which some file
/// systems do there and then (milliseconds before the window could open).</remarks>
internal sealed class LogFile : IDisposable
{
    /// File name of the log in the data folder.
    public const string FileName = "game.log";

    private readonly Lock _gate = new();
    private readonly string _folder;
    private readonly ManualResetEventSlim _opened = new();
    private int _opening;
    private StreamWriter? _writer;
    // Lines written before the file was open, in order; null once it is open or could not be opened.
    private List<string>? _waiting = [];

    /// The log file in <paramref name="folder"/>, not yet opened: see <see cref="Open"/>.
    public LogFile(string folder)
    {
        _folder = folder;
        Path_ = System.IO.Path.Combine(folder, FileName);
    }

    /// Where the log goes.
    public string Path_ { get; }

    /// Keeps the last run's log as the previous one and starts the file afresh, then writes the lines that waited.
    /// Called once, from any thread; later calls do nothing.
    public void Open()
    {
        if (Interlocked.Exchange(ref _opening, 1) != 0) return;
        var folder = _folder;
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
        _opened.Set();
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

    /// Closes the file, once it has been opened (here, if it was not yet) and every line written.
    public void Dispose()
    {
        Open();
        _opened.Wait();
        lock (_gate) _writer?.Dispose();
    }
}
