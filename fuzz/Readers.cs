using System.Text;
using Tarvo.Desktop;
using Tarvo.Engine.Ads;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Fuzz;

/// <summary>One reader of outside data: its seeds and how one input is fed to it.</summary>
/// <remarks><see cref="Read"/> returns normally for every input the game answers soundly (a clear message, a value
/// dropped); the failures a reader documents (a content error, a script's format error) are caught there. Anything
/// else that escapes is a finding.</remarks>
public sealed record Reader(string Name, Func<IReadOnlyList<byte[]>> Seeds, Action<byte[]> Read);

/// The readers of everything the game takes from outside: content files, stored files, scripts and the command line.
public static class Readers
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    // Building a scene fills caches of the library, so every thread has its own (each read from the real content).
    private static readonly ThreadLocal<ContentLibrary> Library = new(() => TarvoGame.LoadContent(Content));

    private static readonly ThreadLocal<string> Scratch = new(() => Directory.CreateTempSubdirectory("tarvo-fuzz-").FullName, trackAllValues: true);

    /// Deletes the scratch folders the stored-file readers wrote into.
    public static void CleanUp()
    {
        foreach (var dir in Scratch.Values) Directory.Delete(dir, recursive: true);
        BakedFuzz.CleanUp();
    }

    public static IReadOnlyList<Reader> All { get; } =
    [
        new("scene", () => Seeds("scene", Files("scenes", "*.json")), data => BuildScene(SceneParser.ParseScene("scenes/Fuzz.json", Text(data), Errors())) ),
        new("template", () => Seeds("template", Files("templates", "*.json")), Template),
        new("animation", () => Seeds("animation", Files("animations", "*.json")), Animation),
        new("art", () => Seeds("art", [.. Files("art", "*.json"), .. Files("art", "*.png")]), Art),
        new("art-text", () => Seeds("art-text", Files("art", "*.txt")), ArtText),
        new("map", () => Seeds("map", [.. Files("maps", "*.tmj"), .. Files("maps", "*.tsj")]), Map),
        new("ads", () => Seeds("ads", [Path.Combine(Content, "ads.json")]), Ads),
        new("build-list", () => Seeds("build-list", [Path.Combine(Content, "build.json")]), BuildList),
        new("progress", () => Seeds("progress", []), Progress),
        new("settings", () => Seeds("settings", []), Settings),
        new("input", () => Seeds("input", Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Replays"), "*.input")), Input),
        new("command-line", () => Seeds("command-line", []), Arguments),
        new("baked", BakedFuzz.Seeds, BakedFuzz.Read),
    ];

    private static string Text(byte[] data) => Encoding.UTF8.GetString(data);

    private static ContentErrors Errors() => new();

    private static Log QuietLog() => new();

    private static GameRuntime ScratchRuntime()
    {
        var log = QuietLog();
        return new GameRuntime(PreferenceStore.InMemory(log), log);
    }

    // Builds a plan as validation and scene loads do: every object made, nothing woken, then the components' checks.
    private static void BuildScene(ScenePlan? plan)
    {
        if (plan is null) return;
        var errors = Errors();
        var scene = new Scene("Fuzz", -1);
        if (!new SceneBuilder(Library.Value!, ScratchRuntime(), errors).Build(plan, scene, activate: false)) return;
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
                if (c is IContentCheck check) check.Check(scene, _ => { });
    }

    private static void Template(byte[] data)
    {
        var plan = SceneParser.ParseTemplate("templates/Fuzz.json", Text(data), Errors());
        if (plan is not null) new SceneBuilder(Library.Value!, ScratchRuntime(), Errors()).BuildTemplate("templates/Fuzz.json", plan);
    }

    private static void Animation(byte[] data)
    {
        try { AnimationLoader.Load("animations/fuzz.json", "fuzz", Text(data), Library.Value!.Textures, Errors()); }
        catch (ContentException) { }
    }

    // A picture's frames: JSON against a real picture, or a damaged picture with its real frames.
    private static readonly Lazy<(byte[] Png, string Json)> Items = new(() =>
        (File.ReadAllBytes(Path.Combine(Content, "art", "items.png")), File.ReadAllText(Path.Combine(Content, "art", "items.json"))));

    private static void Art(byte[] data)
    {
        try
        {
            var png = data.Length >= 4 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G';
            if (png) PngSheet.Load("fuzz", data, "art/fuzz.png", Items.Value.Json, "art/fuzz.json");
            else PngSheet.Load("fuzz", Items.Value.Png, "art/fuzz.png", Text(data), "art/fuzz.json");
        }
        catch (ContentException) { }
    }

    private static void ArtText(byte[] data)
    {
        try { PixelArt.Parse("fuzz", Text(data), "art/fuzz.txt"); }
        catch (ContentException) { }
    }

    // A map (its tilesets written inside it, or the real ones by name), then the scene it makes; a tileset file alone.
    private static void Map(byte[] data)
    {
        var lib = Library.Value!;
        var text = Text(data);
        var dir = Path.Combine(Content, "maps");
        var errors = Errors();
        try
        {
            if (text.Contains("\"tilewidth\"", StringComparison.Ordinal) && !text.Contains("\"layers\"", StringComparison.Ordinal))
            {
                using var doc = System.Text.Json.JsonDocument.Parse(text);
                TiledTileset.Read("maps/fuzz.tsj", doc.RootElement, dir, Path.Combine(Content, "art"), lib.Textures, errors);
                return;
            }
        }
        catch (System.Text.Json.JsonException) { return; }
        ScenePlan? plan;
        try
        {
            plan = TiledMap.Read("maps/Fuzz.tmj", text, errors, (source, inline) => inline is { } json
                ? TiledTileset.Read("maps/Fuzz.tmj (inline)", json, dir, Path.Combine(Content, "art"), lib.Textures, errors)
                : RealTileset(source, errors));
        }
        catch (ContentException) { return; }
        BuildScene(plan);
    }

    private static readonly ThreadLocal<TiledTileset?> Terrain = new(() =>
    {
        var lib = Library.Value!;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "maps", "terrain.tsj")));
        return TiledTileset.Read("maps/terrain.tsj", doc.RootElement.Clone(), Path.Combine(Content, "maps"), Path.Combine(Content, "art"), lib.Textures, new ContentErrors());
    });

    private static TiledTileset? RealTileset(string source, ContentErrors errors)
    {
        // The library resolves a source as a path beside the map.
        if (Path.GetFullPath(Path.Combine(Content, "maps", source)) == Path.Combine(Content, "maps", "terrain.tsj")) return Terrain.Value;
        errors.Add($"maps/Fuzz.tmj: no tileset '{source}'");
        return null;
    }

    private static void Ads(byte[] data)
    {
        var log = QuietLog();
        var text = Text(data);
        var settings = AdSettings.FromJson(text, "ads.json", log);
        // The same input as environment variables: NAME=VALUE lines.
        var env = text.Split('\n').Select(l => l.Split('=', 2)).Where(p => p.Length == 2).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);
        settings.WithEnvironment(name => env.GetValueOrDefault(name), log);
    }

    // A content folder of one small scene and this build list.
    private static void BuildList(byte[] data)
    {
        var root = Path.Combine(Scratch.Value!, "content");
        var scenes = Path.Combine(root, "scenes");
        if (!Directory.Exists(scenes))
        {
            Directory.CreateDirectory(scenes);
            File.WriteAllText(Path.Combine(scenes, "Menu.json"), "{\"objects\": [{\"name\": \"Camera\"}]}");
        }
        File.WriteAllBytes(Path.Combine(root, "build.json"), data);
        _ = new ContentLibrary(root).BuildList;
    }

    // The stored files are read from disk as at start-up; a damaged one is set aside, which the next input replaces.
    private static void Progress(byte[] data)
    {
        var path = Path.Combine(Scratch.Value!, "progress.json");
        File.WriteAllBytes(path, data);
        var store = new PreferenceStore(path, QuietLog());
        _ = store.GetInt("monedas") + store.GetFloat("checkPointPositionX") + store.GetString("PlayerSelected").Length;
        SetAsideFiles();
    }

    private static void Settings(byte[] data)
    {
        var path = Path.Combine(Scratch.Value!, "settings.json");
        File.WriteAllBytes(path, data);
        var log = QuietLog();
        var settings = new SettingsFile(path, log);
        DesktopSettings.WindowSize(settings, 1280, 800);
        DesktopSettings.LoadMixer(settings, new Dictionary<string, float>());
        new global::SoloControls().Load(settings);
        new AdSettings().WithSettingsFile(settings, log);
        SetAsideFiles();
    }

    private static void SetAsideFiles()
    {
        foreach (var f in Directory.GetFiles(Scratch.Value!, "*.damaged-*")) File.Delete(f);
    }

    // A script is read, then played into the devices' state frame by frame.
    private static void Input(byte[] data)
    {
        InputScript script;
        try { script = InputScript.Parse(Text(data), "fuzz.input"); }
        catch (FormatException) { return; }
        var snapshot = new InputSnapshot();
        var state = new InputState();
        for (var f = 0; f < Math.Min(script.TotalFrames, 600); f++)
        {
            script.Next(snapshot);
            state.Apply(snapshot, 1f / 60f);
        }
    }

    // One argument a line.
    private static void Arguments(byte[] data)
    {
        var args = Text(data).Split('\n');
        if (CommandLine.Parse(args, out var error) is null && error.Length == 0) throw new InvalidOperationException("refused without a message");
    }

    private static IEnumerable<string> Files(string folder, string pattern)
    {
        var dir = Path.Combine(Content, folder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, pattern).Order(StringComparer.Ordinal) : [];
    }

    // The game's own files, then the committed corpus of the reader (fuzz/corpus/NAME).
    private static List<byte[]> Seeds(string name, IEnumerable<string> files)
    {
        var seeds = files.Select(File.ReadAllBytes).ToList();
        var corpus = Path.Combine(AppContext.BaseDirectory, "corpus", name);
        if (Directory.Exists(corpus)) seeds.AddRange(Directory.GetFiles(corpus).Order(StringComparer.Ordinal).Select(File.ReadAllBytes));
        return seeds;
    }
}
