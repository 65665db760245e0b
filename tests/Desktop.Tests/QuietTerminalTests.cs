namespace Tarvo.Desktop.Tests;

/// Normal play keeps the terminal for real warnings and errors; information lines go to the log file.
[Collection("window")]
public sealed class QuietTerminalTests
{
    // The friends menu asks the advertising network for a rewarded advert, which answers with an information line.
    private static string[] FriendsMenu(string data, params string[] more) =>
        ["--scene", "2-3-4-Jugadores", "--frames", "40", "--data", data, .. more];

    private static readonly (string, string)[] QuickAdverts = [("TARVO_ADS_LOAD_DELAY", "0"), ("TARVO_ADS_DELIVERY", "instant")];

    [Fact]
    public void A_window_run_prints_nothing_and_the_log_file_holds_the_information_lines()
    {
        var data = GameProcess.DataFolder();
        var run = GameProcess.Run(FriendsMenu(data), QuickAdverts);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Output);
        Assert.Equal("", run.Errors);
        var log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
        Assert.Contains("HandleRewardedAdLoaded event received", log);
    }

    [Fact]
    public void Verbose_prints_the_information_lines_too()
    {
        var data = GameProcess.DataFolder();
        var run = GameProcess.Run(FriendsMenu(data, "--verbose"), QuickAdverts);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("HandleRewardedAdLoaded event received", run.Output);
    }

    [Fact]
    public void Asked_for_it_a_window_run_prints_the_clock_once_its_first_frame_is_shown()
    {
        var data = GameProcess.DataFolder();
        var before = System.Diagnostics.Stopwatch.GetTimestamp();
        var run = GameProcess.Run(["--scene", "Menu", "--frames", "3", "--data", data], ("TARVO_FIRST_FRAME_CLOCK", "1"));
        var after = System.Diagnostics.Stopwatch.GetTimestamp();

        Assert.Equal(0, run.ExitCode);
        // One line for the whole run, read on the clock this process shares, between its start and its end.
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("first frame ", line);
        var shown = long.Parse(line["first frame ".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, before, after);
    }

    [Fact]
    public void A_warning_still_reaches_the_terminal_and_the_log_file()
    {
        var data = GameProcess.DataFolder();
        // A damaged progress file is set aside with a warning.
        File.WriteAllText(Path.Combine(data, "progress.json"), "{ not json");
        var run = GameProcess.Run(["--scene", "Menu", "--frames", "5", "--data", data]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("warning:", run.Errors);
        Assert.Contains("warning:", File.ReadAllText(Path.Combine(data, LogFile.FileName)));
    }
}
