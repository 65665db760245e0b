using System.Text.Json;
using Tarvo.Engine.Animation;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// <summary>The game's content read from its folder: art sheets, animations, sounds, templates, scenes and the
/// build list. Everything is read and checked once; scenes are built from the parsed files at each load.</summary>
/// <remarks>Layout of the folder: build.json (<c>{ "scenes": ["Name", ...] }</c>), art/*.png (+ .json frames; text
/// sheets art/*.txt are still read), animations/*.json, templates/*.json, scenes/*.json and maps/*.tmj (levels made in
/// the map editor, with their tilesets maps/*.tsj; see <see cref="TiledMap"/>).</remarks>
public sealed partial class ContentLibrary : ISceneSource
{
    private readonly Dictionary<string, AnimatorController> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, ObjectPlan Plan)> _templatePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenePlan> _scenes = new(StringComparer.Ordinal);
    // Held weakly by runtime: a library outlives the scratch runtimes of validation and tests, which must not stay alive.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, Dictionary<string, SceneObject?>> _templates = new();
    private readonly Dictionary<string, TiledTileset?> _tilesets = new(StringComparer.Ordinal);
    private List<string> _buildList = new();
    private List<string> _levels = new();

    /// A library with nothing in it, for reading plain values.
    internal static readonly ContentLibrary Empty = new();

    private ContentLibrary() => Root = "";

    /// The content folder.
    public string Root { get; }

    /// The images and sprites.
    public TextureLibrary Textures { get; private set; } = new();

    /// The problems found while reading; empty when all is well.
    public ContentErrors Errors { get; } = new();

    /// The scene names of the build list, in order.
    public IReadOnlyList<string> BuildList => _buildList;

    /// The levels of the build list (maps with the "level" property), in order.
    public IReadOnlyList<string> Levels => _levels;

    /// Every animation by name.
    public IReadOnlyDictionary<string, AnimatorController> Animations => _animations;

    /// Reads the whole content folder; problems are collected in <see cref="Errors"/>.
    /// Sounds made in code are added by <paramref name="sounds"/> before scenes are read. With <paramref name="baked"/>
    /// the folder's baked file is read instead when it is there and up to date (see <see cref="Bake"/>).
    public ContentLibrary(string root, IEnumerable<AudioClip>? sounds = null, bool baked = false)
    {
        Root = root;
        foreach (var s in sounds ?? Array.Empty<AudioClip>()) _sounds[s.Name] = s;
        if (!Directory.Exists(root))
        {
            Errors.Add(root, null, null, null, "the content folder does not exist");
            return;
        }
        if (baked && TryReadBake()) return;
        ReadArt();
        foreach (var path in Files("animations", "*.json"))
            ReadFile(path, text =>
            {
                _animationTexts.Add((Rel(path), Path.GetFileNameWithoutExtension(path), text));
                foreach (var c in AnimationLoader.Load(Rel(path), Path.GetFileNameWithoutExtension(path), text, Textures, Errors))
                    _animations[c.Name] = c;
            });
        foreach (var path in Files("templates", "*.json"))
            ReadFile(path, text =>
            {
                var plan = SceneParser.ParseTemplate(Rel(path), text, Errors);
                if (plan is not null) _templatePlans[Path.GetFileNameWithoutExtension(path)] = (Rel(path), plan);
            });
        foreach (var path in Files("scenes", "*.json"))
            ReadFile(path, text =>
            {
                var plan = SceneParser.ParseScene(Rel(path), text, Errors);
                if (plan is not null) _scenes[Path.GetFileNameWithoutExtension(path)] = plan;
            });
        ReadMaps();
        ReadBuildList();
    }

    /// Checks every template and scene by building it, without waking anything, in a scratch runtime, and the
    /// advertising settings (ads.json) when the folder has them.
    public void Validate(GameRuntime scratch)
    {
        var ads = Path.Combine(Root, "ads.json");
        if (File.Exists(ads))
        {
            var adLog = new Log();
            adLog.Written += (level, message) => { if (level != LogLevel.Info) Errors.Add(message); };
            try { Tarvo.Engine.Ads.AdSettings.FromJson(File.ReadAllText(ads), "ads.json", adLog); }
            catch (IOException e) { Errors.Add("ads.json", null, null, null, $"could not be read: {e.Message}"); }
        }
        ReadAllPlans();
        foreach (var (name, (file, plan)) in _templatePlans)
            new SceneBuilder(this, scratch, Errors).BuildTemplate(file, plan);
        foreach (var (name, plan) in _scenes)
        {
            var scene = new Scene(name, -1);
            if (new SceneBuilder(this, scratch, Errors).Build(plan, scene, activate: false)) CheckComponents(plan.File, scene, Errors);
        }
    }

    /// Lets components that check their settings against the scene report what they find.
    private static void CheckComponents(string file, Scene scene, ContentErrors errors)
    {
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
                if (c is IContentCheck check)
                    check.Check(scene, problem => errors.Add(file, o.PathName, c.GetType().Name, null, problem));
    }

    /// Builds a scene into the runtime and wakes its objects; problems are logged and nothing is built.
    public bool Build(string name, Scene scene, GameRuntime runtime)
    {
        if (!TryScene(name, out var plan))
        {
            runtime.Log.Error($"scene '{name}' is in the build list but neither scenes/{name}.json nor maps/{name}.tmj could be read");
            return false;
        }
        // The same checks as validation run before anything wakes: a scene with a problem does not start at all.
        var errors = new ContentErrors();
        var builder = new SceneBuilder(this, runtime, errors);
        if (builder.Build(plan, scene, activate: false))
        {
            CheckComponents(plan.File, scene, errors);
            if (errors.Ok)
            {
                builder.Wake(plan, scene);
                return true;
            }
        }
        foreach (var m in errors.Messages)
        {
            runtime.Log.Error(m);
            runtime.Scenes.NoteProblem(m);
        }
        runtime.Log.Error($"scene '{name}' does not start: its file has {errors.Messages.Count} problem(s)");
        return false;
    }

    /// Finds an animation by name.
    public AnimatorController? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    /// Finds a sound by name.
    public AudioClip? FindSound(string name) => _sounds.GetValueOrDefault(name);

    /// Adds or replaces a sound.
    public void AddSound(AudioClip clip) => _sounds[clip.Name] = clip;

    /// The template object of a name for a runtime, built once; null when it does not exist or is broken.
    public SceneObject? GetTemplate(GameRuntime runtime, string name)
    {
        var byName = _templates.GetValue(runtime, _ => new(StringComparer.Ordinal));
        if (byName.TryGetValue(name, out var found)) return found;
        byName[name] = null;
        if (!TryTemplate(name, out var t)) return null;
        var built = new SceneBuilder(this, runtime, Errors).BuildTemplate(t.File, t.Plan);
        byName[name] = built;
        return built;
    }

    internal ObjectPlan? FindTemplatePlan(string name, out string file)
    {
        var ok = TryTemplate(name, out var t);
        file = ok ? t.File : "";
        return ok ? t.Plan : null;
    }

    internal string SpriteHint(string name)
    {
        var colon = name.IndexOf(':');
        if (colon < 0) return " (sprites are written \"sheet:frame\")";
        var sheet = name[..colon];
        return Textures.Sprites.Keys.Any(k => k.StartsWith(sheet + ":", StringComparison.Ordinal)) ? "" : $" (no sheet art/{sheet}.png)";
    }

    /// Reads the sheets: art/NAME.png (frames in art/NAME.json) and, still, text sheets art/NAME.txt.
    private void ReadArt()
    {
        foreach (var path in Files("art", "*.png"))
        {
            var rel = Rel(path);
            var framesPath = Path.ChangeExtension(path, ".json");
            try
            {
                var json = File.Exists(framesPath) ? ReadSourceText(framesPath) : null;
                Textures.AddSheet(PngSheet.Load(Path.GetFileNameWithoutExtension(path), ReadSource(path), rel, json, Rel(framesPath)));
            }
            catch (ContentException e) { Errors.Add(e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Errors.Add(rel, null, null, null, $"could not be read: {e.Message}"); }
        }
        foreach (var path in Files("art", "*.txt"))
        {
            var rel = Rel(path);
            if (File.Exists(Path.ChangeExtension(path, ".png")))
            {
                Errors.Add(rel, null, null, null, $"the sheet is also {Rel(Path.ChangeExtension(path, ".png"))}; keep one of the two");
                continue;
            }
            try { Textures.AddSheet(PixelArt.Parse(Path.GetFileNameWithoutExtension(path), ReadSourceText(path), rel)); }
            catch (ContentException e) { Errors.Add(e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Errors.Add(rel, null, null, null, $"could not be read: {e.Message}"); }
        }
    }

    /// Reads the maps (maps/NAME.tmj is the scene NAME) and every tileset of the maps folder.
    private void ReadMaps()
    {
        foreach (var path in Files("maps", "*.tmj"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (File.Exists(Path.Combine(Root, "scenes", name + ".json")))
            {
                Errors.Add(Rel(path), null, null, null, $"the scene is also scenes/{name}.json; keep one of the two");
                continue;
            }
            ReadMap(path);
        }
        foreach (var path in Files("maps", "*.tsj")) Tileset(Path.GetFullPath(path), null);
    }

    /// Reads one map as the scene named after it.
    private void ReadMap(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var rel = Rel(path);
        var dir = Path.GetDirectoryName(path)!;
        ReadFile(path, text =>
        {
            var plan = TiledMap.Read(rel, text, Errors, (source, inline) => inline is { } json
                ? TiledTileset.Read($"{rel} ({source.Replace(':', ' ')})", json, dir, Path.Combine(Root, "art"), Textures, Errors)
                : Tileset(Path.GetFullPath(Path.Combine(dir, source)), rel));
            if (plan is not null) _scenes[name] = plan;
        });
    }

    /// A tileset file, read once; a missing or broken one is reported once (naming the map that uses it).
    private TiledTileset? Tileset(string path, string? usedBy)
    {
        if (_tilesets.TryGetValue(path, out var known)) return known;
        var rel = Rel(path);
        TiledTileset? set = null;
        if (!File.Exists(path)) Errors.Add(TiledMap.Message(usedBy ?? rel, null, "tilesets", $"the tileset {rel} does not exist"));
        else
            ReadFile(path, text =>
            {
                if (SceneParser.TryParse(rel, text, Errors, out var json))
                    set = TiledTileset.Read(rel, json, Path.GetDirectoryName(path)!, Path.Combine(Root, "art"), Textures, Errors);
            });
        _tilesets[path] = set;
        return set;
    }

    private void ReadBuildList()
    {
        var path = Path.Combine(Root, "build.json");
        if (!File.Exists(path))
        {
            Errors.Add("build.json", null, null, null, "missing: it lists the scenes in playing order");
            return;
        }
        try
        {
            var doc = JsonDocument.Parse(ReadSourceText(path));
            _buildList = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Errors.Add("build.json", null, null, null, $"could not be read: {e.Message}");
            return;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Errors.Add("build.json", null, null, null, $"expected {{ \"scenes\": [\"Name\", ...] }}: {e.Message}");
            return;
        }
        if (_buildList.Count == 0) Errors.Add("build.json", null, null, null, "lists no scenes: the game has nothing to start with");
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in _buildList)
        {
            if (!listed.Add(s)) Errors.Add("build.json", null, null, null, $"lists scene '{s}' twice (a scene has one place in the playing order)");
            else if (!_scenes.TryGetValue(s, out var plan)) Errors.Add("build.json", null, null, null, $"lists scene '{s}' but there is no readable scenes/{s}.json or maps/{s}.tmj");
            else if (plan.IsLevel) _levels.Add(s);
        }
    }

    // Reads one content file and hands its text on; whatever goes wrong is reported against that file.
    private void ReadFile(string path, Action<string> read)
    {
        string text;
        try { text = ReadSourceText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Errors.Add(Rel(path), null, null, null, $"could not be read: {e.Message}");
            return;
        }
        try { read(text); }
        catch (ContentException e) { Errors.Add(e.Message); }
    }

    private IEnumerable<string> Files(string folder, string pattern)
    {
        var dir = Path.Combine(Root, folder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, pattern).OrderBy(p => p, StringComparer.Ordinal) : Array.Empty<string>();
    }

    private string Rel(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');
}
