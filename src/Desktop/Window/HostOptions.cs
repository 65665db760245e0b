namespace Tarvo.Desktop.Window;

/// How the game window opens: size in window pixels, fullscreen, frame cap, hidden (tests) and muted.
public sealed record HostOptions(
    int Width = 1280,
    int Height = 800,
    bool Fullscreen = false,
    bool Uncapped = false,
    bool Hidden = false,
    bool Silent = false);
