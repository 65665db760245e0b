namespace Tarvo.Desktop;

/// The one-line result of a headless run.
internal sealed record Summary(string scene, int frames, int errors);
