namespace Tarvo.Desktop.Window;

/// The game window cannot open here (no display, or one that cannot make it); the message says why, in one line.
public sealed class WindowUnavailableException(string message) : InvalidOperationException(message);
