namespace Tarvo.Desktop.Tests;

/// Everything that touches the window library: it holds one window and one sound device per process, so these run one at a time.
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;
