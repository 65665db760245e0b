using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Tarvo.Engine.Animation;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// <summary>The content baked at build time: one file beside the content folder (<c>Content.bake</c> beside
/// <c>Content/</c>) holding what reading the folder produces, so that start-up reads it instead of the files.</summary>
/// <remarks>
/// <para>It holds the sheets decoded to RGBA pixels with their frames, every sprite, the animation files as they stand,
/// and the templates, scenes and maps as the parsed plans the scene builder reads: objects with their names, tags,
/// places and components, and the component values in one compact JSON list read in a single pass. It also lists
/// every source file it was made from (path, length, a hash of the bytes) and a stamp of the build of the game that
/// made it. It is used only when every source file is unchanged and the stamp is this build's; otherwise, or when it
/// is damaged, the library says why in <see cref="ContentLibrary.Notes"/> and reads the source files, losing nothing.
/// A scene or template is read from its part of the file when first asked for; one whose part cannot be read is
/// noted the same way and read from its own source file.
/// The source files stay the only thing edited by hand; the build writes the baked file again when they change.</para>
/// <para>Only content that reads without a problem is baked: a folder with errors gets no baked file (an old one is
/// removed), so its problems are reported from the source files as always.</para>
/// </remarks>
public sealed partial class ContentLibrary
{
    private static ReadOnlySpan<byte> BakeMagic => "TARVOBAKE"u8;
    private const byte BakeVersion = 1;

    private readonly List<string> _notes = new();
    // Every source file read, with its length and hash: what a baked file is checked against.
    private readonly List<(string Rel, long Length, long Written, ulong Hash)> _sources = new();
    private readonly Dictionary<string, (string File, ArraySegment<byte> Block)> _unreadTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, bool Level, ArraySegment<byte> Block)> _unreadScenes = new(StringComparer.Ordinal);
    private readonly List<(string File, string Name, string Text)> _animationTexts = new();

    /// The baked file that belongs to a content folder: beside it, named after it with ".bake".
    public static string BakedPath(string root) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + ".bake";

    /// Whether this library was read from the baked file.
    public bool FromBake { get; private set; }

    /// What was noticed while reading that is no fault of the content: a baked file out of date or damaged.
    public IReadOnlyList<string> Notes => _notes;

    /// Reads a content folder's files and writes its baked file; false with the reason when the content has problems
    /// (then no baked file is left, so a stale one cannot be mistaken for it).
    public static bool Bake(string root, out string report)
    {
        var library = new ContentLibrary(root);
        var path = BakedPath(root);
        if (!library.Errors.Ok)
        {
            File.Delete(path);
            report = $"not baked: the content has {library.Errors.Messages.Count} problem(s), first: {library.Errors.Messages[0]}";
            return false;
        }
        var bytes = library.BakeBytes();
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        report = $"baked {library._sources.Count} content files into {path} ({bytes.Length / 1024} KB)";
        return true;
    }

    /// The library as a baked file's bytes: the head (checked as a whole when read), then the pixels (each picture
    /// checked when it is first read).
    internal byte[] BakeBytes()
    {
        if (FromBake) throw new InvalidOperationException("a library read from a baked file cannot be baked again");
        var pixels = new MemoryStream();
        var front = new MemoryStream();
        using (var w = new BinaryWriter(front, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(BuildStamp());
            w.Write(_sources.Count);
            foreach (var (rel, length, written, hash) in _sources)
            {
                w.Write(rel);
                w.Write(length);
                w.Write(written);
                w.Write(hash);
            }
            w.Write(Textures.Count);
            for (var id = 0; id < Textures.Count; id++)
            {
                var sheet = Textures.SheetOf(id) ?? throw new InvalidOperationException($"image {id} belongs to no sheet");
                w.Write(sheet.Name);
                w.Write(sheet.Atlas.Width);
                w.Write(sheet.Atlas.Height);
                w.Write(pixels.Length);
                w.Write(Hash(sheet.Atlas.Rgba));
                pixels.Write(sheet.Atlas.Rgba);
                w.Write(sheet.FrameList.Count);
                foreach (var f in sheet.FrameList)
                {
                    w.Write(f.Name);
                    w.Write(f.X);
                    w.Write(f.Y);
                    w.Write(f.Width);
                    w.Write(f.Height);
                    w.Write(f.PivotX);
                    w.Write(f.PivotY);
                }
            }
            // Sprites beyond the sheets' frames: the tiles of a tileset that no frame covers.
            var extra = Textures.Sprites.Values.Where(sp => !IsFrameOfItsSheet(sp)).ToList();
            w.Write(extra.Count);
            foreach (var sp in extra)
            {
                w.Write(sp.Name);
                w.Write(sp.TextureId);
                w.Write(sp.X);
                w.Write(sp.Y);
                w.Write(sp.Width);
                w.Write(sp.Height);
                w.Write(sp.PivotX);
                w.Write(sp.PivotY);
            }
            w.Write(_animationTexts.Count);
            foreach (var (file, name, text) in _animationTexts)
            {
                w.Write(file);
                w.Write(name);
                w.Write(text);
            }
            w.Write(_buildList.Count);
            foreach (var name in _buildList) w.Write(name);
            w.Write(_templatePlans.Count);
            foreach (var (name, (file, plan)) in _templatePlans)
            {
                w.Write(name);
                w.Write(file);
                WriteBlock(w, json => WriteObject(json.Plans, json.Values, plan));
            }
            w.Write(_scenes.Count);
            foreach (var (name, plan) in _scenes)
            {
                w.Write(name);
                w.Write(plan.File);
                w.Write(plan.IsLevel);
                WriteBlock(w, json =>
                {
                    json.Plans.Write(plan.Gravity is not null);
                    json.Plans.Write(plan.Gravity?.X ?? 0f);
                    json.Plans.Write(plan.Gravity?.Y ?? 0f);
                    json.Plans.Write(plan.Roots.Count);
                    foreach (var r in plan.Roots) WriteObject(json.Plans, json.Values, r);
                });
            }
        }

        var result = new MemoryStream();
        result.Write(BakeMagic);
        result.WriteByte(BakeVersion);
        var frontBytes = front.GetBuffer().AsSpan(0, (int)front.Length);
        result.Write(BitConverter.GetBytes(frontBytes.Length));
        result.Write(BitConverter.GetBytes(Hash(frontBytes)));
        result.Write(frontBytes);
        result.Write(pixels.GetBuffer(), 0, (int)pixels.Length);
        return result.ToArray();
    }

    private bool IsFrameOfItsSheet(Sprite sprite)
    {
        var sheet = Textures.SheetOf(sprite.TextureId);
        var colon = sprite.Name.IndexOf(':');
        return sheet is not null && colon == sheet.Name.Length && sprite.Name.StartsWith(sheet.Name, StringComparison.Ordinal) &&
            sheet.Frames.ContainsKey(sprite.Name[(colon + 1)..]);
    }

    // One plan (a template, a scene) as a block read when it is first asked for: its component values as one JSON
    // list, then its objects.
    private static void WriteBlock(BinaryWriter into, Action<(BinaryWriter Plans, Utf8JsonWriter Values)> write)
    {
        var values = new System.Buffers.ArrayBufferWriter<byte>();
        var plans = new MemoryStream();
        using (var json = new Utf8JsonWriter(values))
        using (var w = new BinaryWriter(plans, Encoding.UTF8, leaveOpen: true))
        {
            json.WriteStartArray();
            write((w, json));
            json.WriteEndArray();
        }
        into.Write(4 + values.WrittenCount + (int)plans.Length);
        into.Write(values.WrittenCount);
        into.Write(values.WrittenSpan);
        into.Write(plans.GetBuffer(), 0, (int)plans.Length);
    }

    private static void WriteObject(BinaryWriter w, Utf8JsonWriter json, ObjectPlan o)
    {
        w.Write(o.Name);
        w.Write(o.Tag);
        w.Write(o.Position.X);
        w.Write(o.Position.Y);
        w.Write(o.Position.Z);
        w.Write(o.Rotation);
        w.Write(o.Active);
        w.Write(o.FromTemplate is not null);
        if (o.FromTemplate is { } t) w.Write(t);
        w.Write(o.Components.Count);
        foreach (var c in o.Components)
        {
            w.Write(c.Type.FullName ?? c.Type.Name);
            w.Write(c.Enabled);
            w.Write(c.OntoExisting);
            w.Write(c.Values.Count);
            foreach (var (field, value) in c.Values)
            {
                w.Write(field.Name);
                value.WriteTo(json);
            }
        }
        w.Write(o.Children.Count);
        foreach (var child in o.Children) WriteObject(w, json, child);
    }

    /// Reads the baked file when it is there, whole and made from the folder as it stands; false otherwise, with a
    /// note saying why when there was one.
    private bool TryReadBake()
    {
        var path = BakedPath(Root);
        if (!File.Exists(path)) return false;
        string? problem;
        try { problem = ReadBake(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        if (problem is null) return true;
        _notes.Add($"{path} {problem}; reading the content files instead (a build, or the game's --bake, makes it again)");
        return false;
    }

    /// Fills the library from a baked file; the reason when it cannot be used (the library is then untouched).
    private string? ReadBake(string path)
    {
        byte[] front;
        long pixelsAt;
        using (var handle = File.OpenHandle(path))
        {
            var head = new byte[BakeMagic.Length + 1 + 4 + 8];
            if (RandomAccess.Read(handle, head, 0) != head.Length || !head.AsSpan(0, BakeMagic.Length).SequenceEqual(BakeMagic))
                return "is damaged (it is not a baked content file)";
            if (head[BakeMagic.Length] != BakeVersion) return $"was made in another format (version {head[BakeMagic.Length]}, this game reads {BakeVersion})";
            var frontLength = BitConverter.ToInt32(head, BakeMagic.Length + 1);
            if (frontLength < 0 || head.Length + (long)frontLength > RandomAccess.GetLength(handle)) return "is damaged (it is cut short)";
            front = new byte[frontLength];
            if (RandomAccess.Read(handle, front, head.Length) != frontLength) return "is damaged (it is cut short)";
            if (BitConverter.ToUInt64(head, BakeMagic.Length + 5) != Hash(front)) return "is damaged (its contents do not match their check sum)";
            pixelsAt = head.Length + (long)frontLength;
            var pixelBytes = RandomAccess.GetLength(handle) - pixelsAt;
            try
            {
                var r = new BinaryReader(new MemoryStream(front, writable: false), Encoding.UTF8);
                if (r.ReadString() != BuildStamp()) return "was made by another build of the game";
                if (Changed(r) is { } changed) return $"is out of date: {changed}";
                var textures = new TextureLibrary();
                var images = Count(r);
                for (var i = 0; i < images; i++)
                {
                    var name = r.ReadString();
                    int w = r.ReadInt32(), h = r.ReadInt32();
                    var at = r.ReadInt64();
                    var hash = r.ReadUInt64();
                    var length = checked((long)w * h * 4);
                    if (w < 0 || h < 0 || at < 0 || at + length > pixelBytes) return "is damaged (a picture lies beyond its end)";
                    var frames = new SpriteFrame[Count(r)];
                    for (var f = 0; f < frames.Length; f++)
                        frames[f] = new SpriteFrame(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle());
                    var image = new ImageData(w, h, () => BakedPixels(path, pixelsAt + at, (int)length, hash, name));
                    textures.AddSheet(new SpriteSheet(name, image, frames));
                }
                var extra = Count(r);
                for (var i = 0; i < extra; i++)
                    textures.AddSprite(new Sprite(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle()));
                var animationFiles = new (string File, string Name, string Text)[Count(r)];
                for (var i = 0; i < animationFiles.Length; i++) animationFiles[i] = (r.ReadString(), r.ReadString(), r.ReadString());
                var buildList = new List<string>();
                var listed = Count(r);
                for (var i = 0; i < listed; i++) buildList.Add(r.ReadString());
                var templates = new List<(string Name, string File, ArraySegment<byte> Block)>();
                var count = Count(r);
                for (var i = 0; i < count; i++) templates.Add((r.ReadString(), r.ReadString(), Block(r, front)));
                var scenes = new List<(string Name, string File, bool Level, ArraySegment<byte> Block)>();
                count = Count(r);
                for (var i = 0; i < count; i++) scenes.Add((r.ReadString(), r.ReadString(), r.ReadBoolean(), Block(r, front)));
                if (r.BaseStream.Position != r.BaseStream.Length) return "is damaged (its head goes on past its end)";
                var animationErrors = new ContentErrors();
                var animations = new List<AnimatorController>();
                foreach (var (file, name, text) in animationFiles)
                    animations.AddRange(AnimationLoader.Load(file, name, text, textures, animationErrors));
                if (!animationErrors.Ok) return $"is damaged ({animationErrors.Messages[0]})";

                // Everything read: only now does the library take it. Templates and scenes are read when first asked for.
                Textures = textures;
                foreach (var c in animations) _animations[c.Name] = c;
                foreach (var (name, file, block) in templates) _unreadTemplates[name] = (file, block);
                foreach (var (name, file, level, block) in scenes)
                {
                    _unreadScenes[name] = (file, level, block);
                    if (level && buildList.Contains(name)) _levels.Add(name);
                }
                _levels.Sort((a, b) => buildList.IndexOf(a).CompareTo(buildList.IndexOf(b)));
                _buildList = buildList;
                FromBake = true;
                return null;
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or OverflowException or FormatException)
            {
                return $"is damaged ({e.Message})";
            }
        }
    }

    // A number of entries to read: each takes at least a byte, so a number beyond what is left is damage, not a list
    // to make room for.
    private static int Count(BinaryReader r)
    {
        var n = r.ReadInt32();
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new EndOfStreamException($"a count of {n} goes beyond the end");
        return n;
    }

    private static ArraySegment<byte> Block(BinaryReader r, byte[] front)
    {
        var length = r.ReadInt32();
        var at = (int)r.BaseStream.Position;
        if (length < 0 || at + (long)length > front.Length) throw new EndOfStreamException("a scene's block lies beyond the head");
        r.BaseStream.Position += length;
        return new ArraySegment<byte>(front, at, length);
    }

    /// A picture's pixels from the baked file. Should the file have been replaced or damaged since start-up, the
    /// picture is read from its source file instead (and that is noted), so nothing is lost.
    private byte[] BakedPixels(string path, long at, int length, ulong hash, string sheet)
    {
        var pixels = new byte[length];
        try
        {
            using var file = File.OpenHandle(path);
            if (RandomAccess.Read(file, pixels, at) == length && Hash(pixels) == hash) return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        lock (_notes) _notes.Add($"{path}: the picture of sheet '{sheet}' no longer matches it; read from art/{sheet} instead");
        var png = Path.Combine(Root, "art", sheet + ".png");
        try
        {
            var source = File.Exists(png)
                ? PngSheet.Decode(File.ReadAllBytes(png), $"art/{sheet}.png").Rgba
                : PixelArt.Parse(sheet, File.ReadAllText(Path.Combine(Root, "art", sheet + ".txt")), $"art/{sheet}.txt").Atlas.Rgba;
            // A picture edited to another size cannot stand in for the one the frames were cut from: it stays clear.
            if (source.Length == length) return source;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { }
        return new byte[length];
    }

    /// A scene or template of the baked file, read from its block.
    private ObjectPlan[] ReadBlock(ArraySegment<byte> block, out Vector2? gravity, bool scene)
    {
        var valuesLength = BitConverter.ToInt32(block.AsSpan(0, 4));
        // The values were written from the files' text, so they are UTF-8 throughout; bytes that are not could not be
        // read back as text at all.
        if (!System.Text.Unicode.Utf8.IsValid(block.AsSpan(4, valuesLength))) throw new FormatException("its component values are not UTF-8 text");
        var list = JsonDocument.Parse(block.AsMemory(4, valuesLength)).RootElement;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException("its component values are not a list");
        var values = list.EnumerateArray();
        var r = new BinaryReader(new MemoryStream(block.Array!, block.Offset + 4 + valuesLength, block.Count - 4 - valuesLength, writable: false), Encoding.UTF8);
        var plans = new PlanReader(r, values);
        gravity = null;
        if (!scene) return [plans.Object(null, 0)];
        var hasGravity = r.ReadBoolean();
        var g = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (hasGravity) gravity = g;
        var roots = new ObjectPlan[Count(r)];
        for (var i = 0; i < roots.Length; i++) roots[i] = plans.Object(null, 0);
        return roots;
    }

    /// The plan of a scene, read from the baked file when it is first asked for.
    private bool TryScene(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ScenePlan? plan)
    {
        if (_scenes.TryGetValue(name, out plan)) return true;
        if (!_unreadScenes.Remove(name, out var unread)) return false;
        ObjectPlan[] roots;
        Vector2? gravity;
        try { roots = ReadBlock(unread.Block, out gravity, scene: true); }
        catch (Exception e) when (e is EndOfStreamException or IOException or JsonException or ArgumentException or OverflowException or FormatException)
        {
            lock (_notes) _notes.Add($"{BakedPath(Root)}: scene '{name}' cannot be read from it ({e.Message}); reading its file instead");
            return SceneFromFile(name, out plan);
        }
        plan = new ScenePlan { File = unread.File, IsLevel = unread.Level, Gravity = gravity };
        plan.Roots.AddRange(roots);
        _scenes[name] = plan;
        return true;
    }

    /// The plan of a template, read from the baked file when it is first asked for.
    private bool TryTemplate(string name, out (string File, ObjectPlan Plan) template)
    {
        if (_templatePlans.TryGetValue(name, out template)) return true;
        if (!_unreadTemplates.Remove(name, out var unread)) return false;
        try { template = (unread.File, ReadBlock(unread.Block, out _, scene: false)[0]); }
        catch (Exception e) when (e is EndOfStreamException or IOException or JsonException or ArgumentException or OverflowException or FormatException)
        {
            lock (_notes) _notes.Add($"{BakedPath(Root)}: template '{name}' cannot be read from it ({e.Message}); reading its file instead");
            return TemplateFromFile(name, out template);
        }
        _templatePlans[name] = template;
        return true;
    }

    /// A scene whose part of the baked file cannot be read, read from its own file (scenes/NAME.json or maps/NAME.tmj)
    /// as it would be without the baked file; false when that fails too (its problems are then in the errors).
    private bool SceneFromFile(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ScenePlan? plan)
    {
        plan = null;
        if (!IsPlainName(name)) return false;
        var json = Path.Combine(Root, "scenes", name + ".json");
        var map = Path.Combine(Root, "maps", name + ".tmj");
        if (File.Exists(json))
            ReadFile(json, text =>
            {
                if (SceneParser.ParseScene(Rel(json), text, Errors) is { } read) _scenes[name] = read;
            });
        else if (File.Exists(map)) ReadMap(map);
        return _scenes.TryGetValue(name, out plan);
    }

    /// A template whose part of the baked file cannot be read, read from templates/NAME.json.
    private bool TemplateFromFile(string name, out (string File, ObjectPlan Plan) template)
    {
        var path = Path.Combine(Root, "templates", name + ".json");
        if (IsPlainName(name) && File.Exists(path))
            ReadFile(path, text =>
            {
                if (SceneParser.ParseTemplate(Rel(path), text, Errors) is { } read) _templatePlans[name] = (Rel(path), read);
            });
        return _templatePlans.TryGetValue(name, out template);
    }

    // A name read from the baked file names a file of the content folder only when it is a bare file name.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', '\0']) < 0 && name != "." && name != "..";

    /// Reads every scene and template still unread from the baked file.
    private void ReadAllPlans()
    {
        foreach (var name in _unreadScenes.Keys.ToList()) TryScene(name, out _);
        foreach (var name in _unreadTemplates.Keys.ToList()) TryTemplate(name, out _);
    }

    /// Reads the list of source files in a baked file and compares it with the folder; what changed, or null.
    private string? Changed(BinaryReader r)
    {
        var count = r.ReadInt32();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        string? changed = null;
        for (var i = 0; i < count; i++)
        {
            var rel = r.ReadString();
            var length = r.ReadInt64();
            var written = r.ReadInt64();
            var hash = r.ReadUInt64();
            // Every source lies inside the content folder: a name that leads out of it (a device, a file elsewhere)
            // is damage, and is not opened.
            if (rel.Length == 0 || Path.IsPathRooted(rel) || rel.Contains('\0') || Array.IndexOf(rel.Split('/', '\\'), "..") >= 0)
                throw new FormatException($"it lists a file outside the content folder, '{rel}'");
            listed.Add(rel);
            if (changed is not null) continue;
            var info = new FileInfo(Path.Combine(Root, rel));
            if (!info.Exists) changed = $"{rel} is gone";
            else if (info.Length != length) changed = $"{rel} changed since it was made";
            // A file with its old length and time of writing is taken as unchanged; one copied afresh (a new time) is
            // compared byte for byte through its hash.
            else if (info.LastWriteTimeUtc.Ticks != written && Hash(File.ReadAllBytes(info.FullName)) != hash) changed = $"{rel} changed since it was made";
        }
        if (changed is not null) return changed;
        foreach (var path in SourceFiles())
            if (!listed.Contains(Rel(path))) return $"{Rel(path)} is new";
        return null;
    }

    /// Every file a read of the folder looks at (tilesets named from elsewhere aside, which the baked file lists).
    private IEnumerable<string> SourceFiles()
    {
        foreach (var png in Files("art", "*.png"))
        {
            yield return png;
            if (File.Exists(Path.ChangeExtension(png, ".json"))) yield return Path.ChangeExtension(png, ".json");
        }
        foreach (var folder in new[] { ("art", "*.txt"), ("animations", "*.json"), ("templates", "*.json"), ("scenes", "*.json"), ("maps", "*.tmj"), ("maps", "*.tsj") })
            foreach (var f in Files(folder.Item1, folder.Item2)) yield return f;
        var build = Path.Combine(Root, "build.json");
        if (File.Exists(build)) yield return build;
    }

    /// Reads a source file's bytes and notes it among the files a baked copy depends on.
    private byte[] ReadSource(string path)
    {
        var written = File.GetLastWriteTimeUtc(path).Ticks;
        var bytes = File.ReadAllBytes(path);
        var rel = Rel(path);
        if (!_sources.Exists(s => s.Rel == rel)) _sources.Add((rel, bytes.Length, written, Hash(bytes)));
        return bytes;
    }

    /// A source file's text, decoded as a plain read of the file would (a byte order mark chooses the encoding).
    private string ReadSourceText(string path)
    {
        using var reader = new StreamReader(new MemoryStream(ReadSource(path)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// Names this build of the engine and the game: a baked file made by another build is not trusted.
    private static string BuildStamp()
    {
        var assemblies = new SortedDictionary<string, Assembly>(StringComparer.Ordinal) { [typeof(ContentLibrary).Assembly.GetName().Name ?? ""] = typeof(ContentLibrary).Assembly };
        foreach (var name in ComponentTypes.Names)
            if (ComponentTypes.Find(name) is { } t) assemblies[t.Assembly.GetName().Name ?? ""] = t.Assembly;
        return string.Join(";", assemblies.Select(a => $"{a.Key}:{a.Value.ManifestModule.ModuleVersionId:N}"));
    }

    /// The quick 64-bit hash a baked file keeps of its parts and of each source file (a change detector, not a secret).
    public static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        const ulong prime = 0x9E3779B97F4A7C15UL;
        var h = (ulong)bytes.Length * prime;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words) h = (BitOperations.RotateLeft(h ^ w, 29) * prime) ^ (h >> 31);
        for (var i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * prime;
        return h ^ (h >> 29);
    }

    /// Reads object plans back, taking their component values in order from the values list.
    private sealed class PlanReader(BinaryReader r, JsonElement.ArrayEnumerator values)
    {
        private JsonElement.ArrayEnumerator _values = values;

        /// Deeper than any scene or template file can nest its objects (their JSON is read at most 64 levels deep).
        private const int MostDepth = 64;

        public ObjectPlan Object(ObjectPlan? parent, int depth)
        {
            if (depth > MostDepth) throw new FormatException($"its objects are nested more than {MostDepth} deep");
            var o = new ObjectPlan
            {
                Name = r.ReadString(),
                Tag = r.ReadString(),
                Position = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                Rotation = r.ReadSingle(),
                Active = r.ReadBoolean(),
                FromTemplate = r.ReadBoolean() ? r.ReadString() : null,
                Parent = parent,
            };
            var components = Count(r);
            for (var i = 0; i < components; i++)
            {
                var typeName = r.ReadString();
                var shape = ComponentTypes.FindShape(typeName) ?? throw new FormatException($"no component type {typeName}");
                var plan = new ComponentPlan { Shape = shape, Values = new(), Enabled = r.ReadBoolean(), OntoExisting = r.ReadBoolean() };
                var count = Count(r);
                for (var k = 0; k < count; k++)
                {
                    var fieldName = r.ReadString();
                    var field = shape.Field(fieldName) ?? throw new FormatException($"{shape.Type.Name} has no field {fieldName}");
                    if (!_values.MoveNext()) throw new FormatException("fewer values than fields");
                    plan.Values.Add((field, _values.Current));
                }
                o.Components.Add(plan);
            }
            var children = Count(r);
            for (var i = 0; i < children; i++) o.Children.Add(Object(o, depth + 1));
            return o;
        }
    }
}
