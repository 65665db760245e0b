/*
 * Checks how the data and config folders are chosen from an override, environment variables and
 * the home folder. The environment is passed in as a lookup function built from a short text, so
 * the tests never touch the real one. Each case asks for both folders, since an override puts
 * config inside the data folder while the XDG variables set the two apart.
 */
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    /// <summary>
    /// Each row gives the override, the environment and the two expected folders. An override beats
    /// the game's own variable, which beats the XDG ones. A relative XDG path is ignored in favour
    /// of the home folder, as is a variable set to nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "HOME=/home/rana", "/home/rana/.local/share/TarvoAdventure2D", "/home/rana/.config/TarvoAdventure2D")]
    [InlineData(null, "HOME=/home/rana;XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config", "/xdg/data/TarvoAdventure2D", "/xdg/config/TarvoAdventure2D")]
    [InlineData(null, "HOME=/home/rana;XDG_DATA_HOME=;XDG_CONFIG_HOME=", "/home/rana/.local/share/TarvoAdventure2D", "/home/rana/.config/TarvoAdventure2D")]
    [InlineData(null, "HOME=/home/rana;XDG_DATA_HOME=relative/data;XDG_CONFIG_HOME=relative/config", "/home/rana/.local/share/TarvoAdventure2D", "/home/rana/.config/TarvoAdventure2D")]
    [InlineData(null, "HOME=/home/rana;XDG_DATA_HOME=/xdg/data;TARVO_DATA_DIR=/games/tarvo", "/games/tarvo", "/games/tarvo/config")]
    [InlineData("/cli/saves", "HOME=/home/rana;TARVO_DATA_DIR=/games/tarvo", "/cli/saves", "/cli/saves/config")]
    [InlineData("", "HOME=/home/rana;TARVO_DATA_DIR=/games/tarvo", "/games/tarvo", "/games/tarvo/config")]
    [InlineData(null, "HOME=/home/rana;TARVO_DATA_DIR=", "/home/rana/.local/share/TarvoAdventure2D", "/home/rana/.config/TarvoAdventure2D")]
    public void Folders_follow_the_override_then_the_xdg_variables_then_the_home(string? overrideDir, string environment, string data, string config)
    {
        var env = Environment(environment);

        // The system is passed as an argument, so the Linux rules are checked wherever the tests
        // run.
        Assert.Equal(data, DataFolders.DataDir(overrideDir, env, linux: true));
        Assert.Equal(config, DataFolders.ConfigDir(overrideDir, env, linux: true));
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_current_folder_on_every_system()
    {
        var env = Environment("HOME=/home/rana");

        foreach (var linux in new[] { true, false })
        {
            // A relative override is made absolute against the current folder instead of being
            // ignored as a relative XDG path is.
            Assert.Equal(Path.GetFullPath("saves"), DataFolders.DataDir("saves", env, linux));
            Assert.Equal(Path.Combine(Path.GetFullPath("saves"), "config"), DataFolders.ConfigDir("saves", env, linux));
        }
    }

    /// <summary>
    /// Turns "A=x;B=y" into a lookup that gives null for names not listed. Splitting at the first
    /// equals sign only keeps later ones in the value. Each pair needs an equals sign, and a
    /// repeated name throws.
    /// </summary>
    private static Func<string, string?> Environment(string pairs)
    {
        var values = pairs.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => values.GetValueOrDefault(name);
    }
}
