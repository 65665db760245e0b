namespace Tarvo.Engine.Storage;

/// Where the game keeps its files: progress in the user's data folder, settings in the configuration folder.
public static class DataFolders
{
    /// Name of the game's folder inside the user's data and configuration folders.
    public const string AppFolder = "TarvoAdventure2D";

    /// File name of the saved progress, in <see cref="DataDir(string?)"/>.
    public const string ProgressFileName = "progress.json";

    /// File name of the desktop settings, in <see cref="ConfigDir(string?)"/>.
    public const string SettingsFileName = "settings.json";

    /// Environment variable that moves both folders under one directory, like the --data option.
    public const string OverrideVariable = "TARVO_DATA_DIR";

    /// Sub-folder of an override directory that holds the settings.
    public const string OverrideConfigFolder = "config";

    /// Folder of the saved progress; <paramref name="overrideDir"/> comes from --data and wins over TARVO_DATA_DIR.
    public static string DataDir(string? overrideDir) => DataDir(overrideDir, Environment.GetEnvironmentVariable);

    /// Folder of the desktop settings; an override directory puts them in its "config" sub-folder.
    public static string ConfigDir(string? overrideDir) => ConfigDir(overrideDir, Environment.GetEnvironmentVariable);

    /// Full path of the progress file.
    public static string ProgressPath(string? overrideDir) => Path.Combine(DataDir(overrideDir), ProgressFileName);

    /// Full path of the settings file.
    public static string SettingsPath(string? overrideDir) => Path.Combine(ConfigDir(overrideDir), SettingsFileName);

    /// Folder of the saved progress, reading environment variables through <paramref name="env"/>.
    public static string DataDir(string? overrideDir, Func<string, string?> env) => DataDir(overrideDir, env, OperatingSystem.IsLinux());

    /// Folder of the desktop settings, reading environment variables through <paramref name="env"/>.
    public static string ConfigDir(string? overrideDir, Func<string, string?> env) => ConfigDir(overrideDir, env, OperatingSystem.IsLinux());

    internal static string DataDir(string? overrideDir, Func<string, string?> env, bool linux)
    {
        var root = Override(overrideDir, env);
        if (root is not null) return root;
        return linux
            ? Path.Combine(XdgFolder(env, "XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
    }

    internal static string ConfigDir(string? overrideDir, Func<string, string?> env, bool linux)
    {
        var root = Override(overrideDir, env);
        if (root is not null) return Path.Combine(root, OverrideConfigFolder);
        return linux
            ? Path.Combine(XdgFolder(env, "XDG_CONFIG_HOME", ".config"), AppFolder)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
    }

    private static string? Override(string? overrideDir, Func<string, string?> env)
    {
        var dir = !string.IsNullOrEmpty(overrideDir) ? overrideDir : env(OverrideVariable);
        return string.IsNullOrEmpty(dir) ? null : Path.GetFullPath(dir);
    }

    // An XDG variable counts only when it holds an absolute path; otherwise the folder under the home is used.
    private static string XdgFolder(Func<string, string?> env, string variable, string underHome)
    {
        var value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, underHome);
    }
}
