using System.Diagnostics;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Fuzz;

/// <summary>The baked content file (<c>Content.bake</c>) as start-up reads it: damaged copies of the baked files of a
/// small content folder and of the game's own content, each read as it is, with its check sum made to match again
/// (so the damage reaches the reading behind the check), and cut short.</summary>
/// <remarks>Every read must either take the baked file, after which every picture, template and scene in it can be
/// used, or leave it with a note that names the file and says why; and no read may take seconds or hundreds of
/// megabytes. The first byte of an input chooses the folder it is read against (<c>R</c> the game's content, anything
/// else the small one) and is not part of the file. A baked file holds the stamp of the build that made it, so this
/// reader has no committed corpus: its findings become tests that damage a freshly baked file the same way.</remarks>
public static class BakedFuzz
{
    // magic, version, length of the head, check sum of the head
    private const int HeadStart = 9 + 1 + 4 + 8;
    private const long MostBytes = 512L << 20;
    private static readonly TimeSpan LongestRead = TimeSpan.FromSeconds(10);

    // The two content folders, made once and shared: each thread reads through links of its own to them, so that the
    // baked file it writes beside its link is its own.
    private static readonly Lazy<string> Shared = new(MakeShared);
    private static byte[] RealPixels = [];
    // The game's sounds, made once (the game makes them while it reads its content).
    private static readonly Lazy<Tarvo.Engine.Audio.AudioClip[]> Sounds = new(() => GameSounds.MakeInParallel().Result);
    private static readonly ThreadLocal<string> Own = new(() => Directory.CreateTempSubdirectory("tarvo-fuzz-bake-").FullName, trackAllValues: true);

    /// The small folder's baked file and the game's, each behind its folder's letter.
    public static IReadOnlyList<byte[]> Seeds()
    {
        var seeds = new List<byte[]>();
        foreach (var (letter, folder) in new[] { ((byte)'S', "small"), ((byte)'R', "real") })
        {
            var root = Path.Combine(Shared.Value, folder);
            if (!TarvoGame.Bake(root, out var report)) throw new InvalidOperationException($"the {folder} content could not be baked: {report}");
            var bytes = File.ReadAllBytes(ContentLibrary.BakedPath(root));
            File.Delete(ContentLibrary.BakedPath(root));
            // The game's file is mostly pixels, each picture under a check sum of its own: its inputs are its head,
            // and its pixels go after whatever the head has become. The small file's pixels are damaged with the rest.
            var head = HeadStart + BitConverter.ToInt32(bytes, 10);
            if (letter == 'R') RealPixels = bytes[head..];
            // A read of the game's file that leaves it reads the whole content folder instead, most of a second: the
            // small file, which reads in a moment, gets four times the share of inputs.
            for (var copies = letter == 'S' ? 4 : 1; copies > 0; copies--) seeds.Add([letter, .. letter == 'R' ? bytes.AsSpan(0, head) : bytes]);
        }
        return seeds;
    }

    /// Reads one damaged baked file three ways: as it is, with its check sum made to match, and cut short. The game's
    /// file is read only with its check sum made to match: as it is, or cut short, its check sum turns it away, which
    /// the small file's inputs cover.
    public static void Read(byte[] data)
    {
        if (data.Length == 0) return;
        var real = data[0] == 'R';
        byte[] file = real ? [.. data.AsSpan(1), .. RealPixels] : data.AsSpan(1).ToArray();
        ReadOnce(real, Resummed(file));
        if (real) return;
        ReadOnce(real, file);
        var cut = (int)(ContentLibrary.Hash(file) % (ulong)(file.Length + 1));
        ReadOnce(real, Resummed(file.AsSpan(0, cut).ToArray()));
    }

    /// Deletes the threads' folders and the shared one.
    public static void CleanUp()
    {
        foreach (var dir in Own.Values) Directory.Delete(dir, recursive: true);
        if (Shared.IsValueCreated) Directory.Delete(Shared.Value, recursive: true);
    }

    /// The file with the check sum of its head made to match the head as it now stands, when its length allows.
    public static byte[] Resummed(byte[] file)
    {
        if (file.Length < HeadStart) return file;
        var length = BitConverter.ToInt32(file, 10);
        if (length < 0 || HeadStart + (long)length > file.Length) return file;
        var copy = (byte[])file.Clone();
        BitConverter.GetBytes(ContentLibrary.Hash(copy.AsSpan(HeadStart, length))).CopyTo(copy, 14);
        return copy;
    }

    private static void ReadOnce(bool real, byte[] file)
    {
        var root = Path.Combine(Own.Value!, real ? "real" : "small");
        if (!Directory.Exists(root)) Directory.CreateSymbolicLink(root, Path.Combine(Shared.Value, real ? "real" : "small"));
        var baked = ContentLibrary.BakedPath(root);
        File.WriteAllBytes(baked, file);
        var clock = Stopwatch.StartNew();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var library = new ContentLibrary(root, Sounds.Value, baked: true);
        if (!library.FromBake)
        {
            if (!library.Notes.Any(n => n.StartsWith(baked, StringComparison.Ordinal) && n.Contains("reading the content files instead", StringComparison.Ordinal)))
                throw new InvalidOperationException($"the baked file was left without a note naming it and why: {string.Join(" | ", library.Notes)}");
        }
        else Use(library, baked);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (allocated > MostBytes) throw new InvalidOperationException($"reading a baked file of {file.Length} bytes took {allocated >> 20} MB");
        if (clock.Elapsed > LongestRead) throw new InvalidOperationException($"reading a baked file of {file.Length} bytes took {clock.Elapsed.TotalSeconds:F1} s");
    }

    // What the game does with what it read: every picture's pixels, every sprite's picture, every template and scene
    // built as a scene load builds them. A part that cannot be read must say so, naming the baked file.
    private static void Use(ContentLibrary library, string baked)
    {
        for (var id = 0; id < library.Textures.Count; id++) _ = library.Textures[id].GetPixel(0, 0);
        foreach (var sprite in library.Textures.Sprites.Values)
        {
            var image = library.Textures[sprite.TextureId];
            if (sprite.Width > 0 && sprite.Height > 0) _ = image.GetPixel(sprite.X + sprite.Width - 1, sprite.Y + sprite.Height - 1);
        }
        var log = new Log();
        library.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));
        foreach (var note in library.Notes)
            if (!note.StartsWith(baked, StringComparison.Ordinal)) throw new InvalidOperationException($"a note does not name the baked file: {note}");
    }

    private static string MakeShared()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-fuzz-bake-shared-").FullName;
        Directory.CreateSymbolicLink(Path.Combine(dir, "real"), Path.Combine(AppContext.BaseDirectory, "Content"));
        var small = Path.Combine(dir, "small");
        foreach (var (rel, text) in SmallContent)
        {
            var path = Path.Combine(small, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return dir;
    }

    // A picture of two frames, its animation, a template with a child, a scene that places it, and the build list.
    private static readonly (string Rel, string Text)[] SmallContent =
    [
        ("art/dot.txt", "size 2 2\npivot 1 1\npalette\nk 1a1c2c\ng 38b764\nframe a/0\nkg\ngk\nframe a/1 like a/0 shift 1 0\n"),
        ("animations/dot.json", """{ "default": "Spin", "states": [ { "name": "Spin", "frames": "dot:a/0..1", "fps": 12 } ] }"""),
        ("templates/Dot.json", """
            { "name": "Dot", "components": [ { "type": "SpriteRenderer", "sprite": "dot:a/0" }, { "type": "Animator", "controller": "dot" } ],
              "children": [ { "name": "Shadow", "position": [0, -0.1], "components": [ { "type": "SpriteRenderer", "sprite": "dot:a/1", "orderInLayer": -1 } ] } ] }
            """),
        ("scenes/Menu.json", """
            { "objects": [ { "name": "Camera", "components": [ { "type": "Camera" } ] },
              { "name": "Left", "template": "Dot", "position": [-1, 0] }, { "name": "Right", "template": "Dot", "position": [1, 0.5], "tag": "Player" } ] }
            """),
        ("build.json", """{ "scenes": ["Menu"] }"""),
    ];
}
