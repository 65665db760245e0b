namespace Tarvo.Engine.Logging;

/// How serious a log line is.
public enum LogLevel { Info, Warning, Error }

/// The game's log: lines go to every listener; errors are counted for the headless summary.
public sealed class Log
{
    /// Raised for every line written.
    public event Action<LogLevel, string>? Written;

    /// Number of errors written since the log was created.
    public int ErrorCount { get; private set; }

    /// Number of warnings written since the log was created.
    public int WarningCount { get; private set; }

    /// Writes an informational line.
    public void Info(string message) => Write(LogLevel.Info, message);

    /// Writes a warning.
    public void Warning(string message)
    {
        WarningCount++;
        Write(LogLevel.Warning, message);
    }

    /// Writes an error; counted in <see cref="ErrorCount"/>.
    public void Error(string message)
    {
        ErrorCount++;
        Write(LogLevel.Error, message);
    }

    private void Write(LogLevel level, string message) => Written?.Invoke(level, message);
}
