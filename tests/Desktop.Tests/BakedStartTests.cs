namespace Tarvo.Desktop.Tests;

/// The game started on a content folder with its baked file plays from it quietly, and a baked file that no longer
/// matches the folder is named in a warning while the game plays the folder's files.
public sealed class BakedStartTests
{
    [Fact]
    public void The_game_plays_from_its_baked_content_and_warns_when_the_baked_file_is_out_of_date()
    {
        var root = Path.Combine(Path.GetTempPath(), "tarvo-desktop-tests", "content-" + Guid.NewGuid().ToString("N"));
        var from = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var bake = GameProcess.Run(["--bake", "--content", root]);
        Assert.Equal(0, bake.ExitCode);
        Assert.StartsWith("baked ", bake.Output);
        string[] play = ["--headless", "--scene", "Nivel1", "--frames", "30", "--content", root, "--data", GameProcess.DataFolder()];

        var fresh = GameProcess.Run(play);

        Assert.Equal((0, ""), (fresh.ExitCode, fresh.Errors));
        Assert.Contains("\"errors\":0", fresh.Output);

        File.AppendAllText(Path.Combine(root, "build.json"), "\n");
        var stale = GameProcess.Run(play);

        Assert.Equal(0, stale.ExitCode);
        Assert.Contains($"warning: {root}.bake is out of date: build.json changed since it was made", stale.Errors);
        Assert.Contains("\"errors\":0", stale.Output);
        Directory.Delete(root, recursive: true);
        File.Delete(root + ".bake");
    }
}
