using Tarvo.Desktop.Window;

namespace Tarvo.Desktop.Tests;

/// The display check refuses every case where opening a window would take the process down.
public sealed class DisplayTests
{
    [Theory]
    // DISPLAY, WAYLAND_DISPLAY, words the reason must contain
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "", "DISPLAY is not set")]
    [InlineData(null, "wayland-0", "DISPLAY is not set")]
    [InlineData(":59999", null, "does not accept a connection")]
    [InlineData("unix:59998.0", null, "does not accept a connection")]
    [InlineData("127.0.0.1:5997", null, "does not accept a connection")]
    [InlineData("/tmp/no-such-launchd-socket/org.x:0", null, "does not accept a connection")]
    [InlineData("nonsense", null, "is not of the form")]
    [InlineData(":x", null, "is not of the form")]
    public void NoUsableDisplayIsReportedInOneLine(string? display, string? wayland, string words)
    {
        Assert.False(DisplayProbe.Check(display, wayland, out var reason));

        Assert.Contains(words, reason);
        Assert.Contains("xvfb-run -a", reason);
        Assert.DoesNotContain('\n', reason);
    }

    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":12.1", "", 12)]
    [InlineData("localhost:3", "localhost", 3)]
    [InlineData("unix:7", "unix", 7)]
    public void DisplayNamesSplitIntoHostAndNumber(string display, string host, int number)
    {
        Assert.True(DisplayProbe.TryParse(display, out var h, out var n));
        Assert.Equal((host, number), (h, n));
    }
}

/// The display the window tests run under is found; without one, these tests fail with the reason.
[Collection("window")]
public sealed class DisplayPresentTests
{
    [Fact]
    public void TheTestDisplayAcceptsAConnection()
    {
        Assert.True(RaylibHost.DisplayAvailable(out var reason), reason);
        Assert.Equal("", reason);
    }
}
