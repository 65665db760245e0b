namespace Tarvo.Desktop;

/// The first scene could not be loaded; the reason has been written already.
internal sealed class StartupFailedException() : Exception("the game could not start");
