using Tarvo.Engine.Content;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.Content;

/// The content baked at build time plays exactly as the content files do, and a baked file that no longer matches
/// them (or is damaged) gives way to the files with a message naming it.
public class BakedContentTests
{
    // One baked copy of the shipped content, read both ways, shared by the tests that only read it.
    private static readonly Lazy<(ContentCopy Copy, byte[] Bake, ContentLibrary Source, ContentLibrary Baked)> Shared = new(() =>
    {
        var copy = new ContentCopy();
        Assert.True(TarvoGame.Bake(copy.Root, out var report), report);
        var baked = TarvoGame.LoadContent(copy.Root, baked: true);
        Assert.True(baked.FromBake, string.Join("\n", baked.Notes));
        return (copy, File.ReadAllBytes(ContentLibrary.BakedPath(copy.Root)), TarvoGame.LoadContent(copy.Root), baked);
    });

    public static TheoryData<string> Scenes() => new(GameHarness.Content.BuildList);

    private static string Dump(ContentLibrary content, string scene)
    {
        var log = new Log();
        var problems = new List<string>();
        log.Written += (level, message) => { if (level != LogLevel.Info) problems.Add(message); };
        var runtime = TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log);
        Assert.True(runtime.Scenes.LoadNow(scene), string.Join("\n", problems));
        new HeadlessDriver(runtime).Run(2);
        Assert.Empty(problems);
        return StateDump.Write(runtime);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_of_the_build_list_builds_from_the_baked_file_as_from_the_content_files(string scene)
    {
        var (_, _, source, baked) = Shared.Value;

        Assert.Equal(Dump(source, scene), Dump(baked, scene));
    }

    [Fact]
    public void The_baked_file_holds_the_same_pictures_sprites_animations_and_levels()
    {
        var (_, _, source, baked) = Shared.Value;

        Assert.Equal(source.BuildList, baked.BuildList);
        Assert.Equal(source.Levels, baked.Levels);
        Assert.Equal(source.Textures.Count, baked.Textures.Count);
        for (var id = 0; id < source.Textures.Count; id++)
            Assert.True(source.Textures[id].Rgba.AsSpan().SequenceEqual(baked.Textures[id].Rgba), $"image {id} differs");
        Assert.Equal(source.Textures.Sprites.Keys.Order(), baked.Textures.Sprites.Keys.Order());
        foreach (var (name, s) in source.Textures.Sprites)
        {
            var b = baked.Textures.Sprites[name];
            Assert.Equal((s.TextureId, s.X, s.Y, s.Width, s.Height, s.PivotX, s.PivotY), (b.TextureId, b.X, b.Y, b.Width, b.Height, b.PivotX, b.PivotY));
        }
        Assert.Equal(source.Animations.Keys.Order(), baked.Animations.Keys.Order());
    }

    [Fact]
    public void A_baked_file_reads_a_picture_only_when_it_is_first_asked_for()
    {
        var copy = new ContentCopy();
        try
        {
            File.WriteAllBytes(ContentLibrary.BakedPath(copy.Root), Shared.Value.Bake);
            var baked = TarvoGame.LoadContent(copy.Root, baked: true);
            Assert.True(baked.FromBake, string.Join("\n", baked.Notes));
            var images = Enumerable.Range(0, baked.Textures.Count).Select(i => baked.Textures[i]).ToList();
            Assert.All(images, i => Assert.False(i.Loaded));

            var frog = baked.Textures.FindSprite("rana:idle/0")!;
            _ = baked.Textures[frog.TextureId].GetPixel(frog.X, frog.Y);

            Assert.Equal([frog.TextureId], Enumerable.Range(0, images.Count).Where(i => images[i].Loaded));
        }
        finally { copy.Dispose(); }
    }

    // How a copy of the content and its baked file are made to disagree, and what the message then says.
    public static TheoryData<string, string> Mismatches() => new()
    {
        { "edited scene", "is out of date: scenes/Menu.json changed since it was made" },
        { "new picture", "is out of date: art/extra.png is new" },
        { "removed animation", "is out of date: animations/dust.json is gone" },
        { "cut short", "is damaged" },
        { "flipped byte", "is damaged (its contents do not match their check sum)" },
        { "not a baked file", "is damaged (it is not a baked content file)" },
        { "older format", "was made in another format" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_stale_or_damaged_baked_file_gives_way_to_the_content_files_with_a_message_naming_it(string how, string message)
    {
        using var copy = new ContentCopy();
        var path = ContentLibrary.BakedPath(copy.Root);
        var bake = (byte[])Shared.Value.Bake.Clone();
        switch (how)
        {
            case "edited scene": copy.Edit("scenes/Menu.json", "\"text\": \"Ajustes\"", "\"text\": \"Lienzo\""); break;
            case "new picture": File.Copy(Path.Combine(copy.Root, "art", "ui.png"), Path.Combine(copy.Root, "art", "extra.png")); break;
            case "removed animation": File.Delete(Path.Combine(copy.Root, "animations", "dust.json")); break;
            case "cut short": bake = bake[..(bake.Length / 3)]; break;
            case "flipped byte": bake[100] ^= 0x40; break;
            case "not a baked file": bake = "{ \"scenes\": [] }"u8.ToArray(); break;
            case "older format": bake[9] = 0; break;
        }
        File.WriteAllBytes(path, bake);

        var content = TarvoGame.LoadContent(copy.Root, baked: true);

        Assert.False(content.FromBake);
        var note = Assert.Single(content.Notes);
        Assert.StartsWith(path + " " + message, note);
        Assert.EndsWith("reading the content files instead (a build, or the game's --bake, makes it again)", note);
        // Nothing is lost: the content files as they now stand are what is read.
        Assert.True(content.Errors.Ok, string.Join("\n", content.Errors.Messages));
        Assert.Equal(Shared.Value.Source.BuildList, content.BuildList);
        if (how == "edited scene") Assert.Contains("\"Lienzo\"", Dump(content, "Menu"));
    }

    [Fact]
    public void A_baked_file_whose_lists_claim_more_than_it_holds_gives_way_to_the_content_files()
    {
        using var copy = new ContentCopy();
        var bake = (byte[])Shared.Value.Bake.Clone();
        // The head: "TARVOBAKE", the format, the length and the check sum of the part read at start, then that part.
        const int head = 9 + 1 + 4 + 8;
        var front = bake.AsMemory(head, BitConverter.ToInt32(bake, 10));
        var r = new BinaryReader(new MemoryStream(bake, head, front.Length));
        r.ReadString();
        var sources = r.ReadInt32();
        for (var i = 0; i < sources; i++) (_, _, _, _) = (r.ReadString(), r.ReadInt64(), r.ReadInt64(), r.ReadUInt64());
        r.ReadInt32();
        (_, _, _, _, _) = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt64(), r.ReadUInt64());
        // The first sheet's number of frames, made far larger than the file, with a check sum that matches again.
        BitConverter.GetBytes(int.MaxValue).CopyTo(bake, head + (int)r.BaseStream.Position);
        BitConverter.GetBytes(ContentLibrary.Hash(front.Span)).CopyTo(bake, 14);
        File.WriteAllBytes(ContentLibrary.BakedPath(copy.Root), bake);

        var content = TarvoGame.LoadContent(copy.Root, baked: true);

        Assert.False(content.FromBake);
        Assert.Contains("is damaged (a count of 2147483647 goes beyond the end)", Assert.Single(content.Notes));
        Assert.True(content.Errors.Ok);
    }

    // The baked file's layout up to the scenes and templates: the head (magic, format, length and check sum of the
    // part read at start), then that part.
    private const int Head = 9 + 1 + 4 + 8;

    /// Where the block of a template or a scene lies in a baked file (its length first), and how long it is with it.
    private static (int At, int Length) BlockOf(byte[] bake, bool scene, string name)
    {
        var r = new BinaryReader(new MemoryStream(bake, Head, BitConverter.ToInt32(bake, 10)));
        r.ReadString();
        for (var i = r.ReadInt32(); i > 0; i--) (_, _, _, _) = (r.ReadString(), r.ReadInt64(), r.ReadInt64(), r.ReadUInt64());
        for (var i = r.ReadInt32(); i > 0; i--)
        {
            (_, _, _, _, _) = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt64(), r.ReadUInt64());
            for (var f = r.ReadInt32(); f > 0; f--) (_, _, _, _, _, _, _) = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle());
        }
        for (var i = r.ReadInt32(); i > 0; i--) (_, _, _, _, _, _, _, _) = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle());
        for (var i = r.ReadInt32(); i > 0; i--) (_, _, _) = (r.ReadString(), r.ReadString(), r.ReadString());
        for (var i = r.ReadInt32(); i > 0; i--) r.ReadString();
        foreach (var scenes in new[] { false, true })
            for (var i = r.ReadInt32(); i > 0; i--)
            {
                var (found, _) = (r.ReadString(), r.ReadString());
                if (scenes) r.ReadBoolean();
                var at = Head + (int)r.BaseStream.Position;
                var length = r.ReadInt32();
                if (scenes == scene && found == name) return (at, 4 + length);
                r.BaseStream.Position += length;
            }
        throw new InvalidOperationException($"no block of {name}");
    }

    /// A block of object plans: its component values as JSON, then what <paramref name="plans"/> writes.
    private static byte[] Block(byte[] values, Action<BinaryWriter> plans)
    {
        var p = new MemoryStream();
        using (var w = new BinaryWriter(p, System.Text.Encoding.UTF8, leaveOpen: true)) plans(w);
        var block = new MemoryStream();
        using var b = new BinaryWriter(block);
        b.Write(4 + values.Length + (int)p.Length);
        b.Write(values.Length);
        b.Write(values);
        b.Write(p.ToArray());
        b.Flush();
        return block.ToArray();
    }

    // One object plan: a name, no tag, at the origin, active, not a template's copy, with these components (type and
    // field names) and children.
    private static void Object(BinaryWriter w, (string Type, string[] Fields)[] components, int children = 0)
    {
        w.Write("A");
        w.Write("");
        for (var i = 0; i < 4; i++) w.Write(0f);
        w.Write(true);
        w.Write(false);
        w.Write(components.Length);
        foreach (var (type, fields) in components)
        {
            w.Write(type);
            w.Write(true);
            w.Write(false);
            w.Write(fields.Length);
            foreach (var f in fields) w.Write(f);
        }
        w.Write(children);
    }

    private static readonly string Sprite = typeof(Tarvo.Engine.Rendering.SpriteRenderer).FullName!;

    // A scene's block or a template's block damaged in ways its check sum, made to match again, does not see.
    private static byte[] DamagedBlock(string how, bool scene)
    {
        var values = how switch
        {
            "values not UTF-8" => new byte[] { (byte)'[', (byte)'"', 0xC0, (byte)'"', (byte)']' },
            "values not a list" => "1"u8.ToArray(),
            _ => "[]"u8.ToArray(),
        };
        return Block(values, w =>
        {
            if (scene)
            {
                w.Write(false);
                w.Write(0f);
                w.Write(0f);
                w.Write(1);
            }
            switch (how)
            {
                case "objects nested a hundred thousand deep":
                    for (var i = 0; i < 100_000; i++) Object(w, [], children: 1);
                    Object(w, []);
                    break;
                case "an unknown component": Object(w, [("NoSuchComponent", [])]); break;
                default: Object(w, [(Sprite, ["sprite"])]); break;
            }
        });
    }

    /// A scene or a template whose part of a baked file cannot be read, though its check sum matches (a file damaged
    /// before its sum was made), is read from its own file, and plays as from the content files.
    [Theory]
    [InlineData("values not UTF-8", "its component values are not UTF-8 text")]
    [InlineData("values not a list", "its component values are not a list")]
    [InlineData("objects nested a hundred thousand deep", "its objects are nested more than 64 deep")]
    [InlineData("an unknown component", "no component type NoSuchComponent")]
    public void A_scene_or_template_damaged_behind_a_matching_check_sum_is_read_from_its_file(string how, string why)
    {
        foreach (var (scene, name, plays) in new[] { (true, "Menu", "Menu"), (false, "Apple", "Nivel1") })
        {
            using var copy = new ContentCopy();
            var bake = Shared.Value.Bake;
            var (at, length) = BlockOf(bake, scene, name);
            byte[] damaged = [.. bake.AsSpan(0, at), .. DamagedBlock(how, scene), .. bake.AsSpan(at + length)];
            var front = BitConverter.ToInt32(bake, 10) + damaged.Length - bake.Length;
            BitConverter.GetBytes(front).CopyTo(damaged, 10);
            BitConverter.GetBytes(ContentLibrary.Hash(damaged.AsSpan(Head, front))).CopyTo(damaged, 14);
            var path = ContentLibrary.BakedPath(copy.Root);
            File.WriteAllBytes(path, damaged);

            var content = TarvoGame.LoadContent(copy.Root, baked: true);
            Assert.True(content.FromBake, string.Join("\n", content.Notes));
            var played = Dump(content, plays);

            var kind = scene ? "scene" : "template";
            Assert.Equal($"{path}: {kind} '{name}' cannot be read from it ({why}); reading its file instead", Assert.Single(content.Notes));
            Assert.Equal(Dump(Shared.Value.Source, plays), played);
        }
    }

    /// A baked file whose list of sources names a file outside the content folder, with a check sum that matches, is
    /// damaged: it gives way to the content files without that file being opened (a device never ends).
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("../../../../../../../../dev/zero")]
    [InlineData("art/../../Content.bake")]
    public void A_baked_file_listing_a_source_outside_the_folder_gives_way_without_opening_it(string source)
    {
        using var copy = new ContentCopy();
        var bake = Shared.Value.Bake;
        var r = new BinaryReader(new MemoryStream(bake, Head, BitConverter.ToInt32(bake, 10)));
        r.ReadString();
        r.ReadInt32();
        var first = Head + (int)r.BaseStream.Position;
        (_, _, _, _) = (r.ReadString(), r.ReadInt64(), r.ReadInt64(), r.ReadUInt64());
        var next = Head + (int)r.BaseStream.Position;
        // Listed as an empty file written at another time, so that an unchecked read would hash the whole of it.
        var entry = new MemoryStream();
        using (var w = new BinaryWriter(entry, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(source);
            w.Write(0L);
            w.Write(1L);
            w.Write(0UL);
        }
        byte[] damaged = [.. bake.AsSpan(0, first), .. entry.ToArray(), .. bake.AsSpan(next)];
        var front = BitConverter.ToInt32(bake, 10) + damaged.Length - bake.Length;
        BitConverter.GetBytes(front).CopyTo(damaged, 10);
        BitConverter.GetBytes(ContentLibrary.Hash(damaged.AsSpan(Head, front))).CopyTo(damaged, 14);
        File.WriteAllBytes(ContentLibrary.BakedPath(copy.Root), damaged);

        var content = TarvoGame.LoadContent(copy.Root, baked: true);

        Assert.False(content.FromBake);
        Assert.Contains($"is damaged (it lists a file outside the content folder, '{source}')", Assert.Single(content.Notes));
        Assert.True(content.Errors.Ok);
    }

    [Fact]
    public void A_picture_damaged_in_the_baked_file_is_read_from_its_source_instead()
    {
        using var copy = new ContentCopy();
        var bake = (byte[])Shared.Value.Bake.Clone();
        // The pictures come last: the file's last byte is a pixel of the last sheet.
        bake[^1] ^= 0xFF;
        File.WriteAllBytes(ContentLibrary.BakedPath(copy.Root), bake);
        var content = TarvoGame.LoadContent(copy.Root, baked: true);
        Assert.True(content.FromBake);
        var last = content.Textures.Count - 1;

        Assert.True(content.Textures[last].Rgba.AsSpan().SequenceEqual(Shared.Value.Source.Textures[last].Rgba));
        Assert.Contains(content.Notes, n => n.Contains("no longer matches it; read from art/", StringComparison.Ordinal));
    }

    [Fact]
    public void Content_with_a_problem_is_not_baked_and_an_older_baked_file_is_removed()
    {
        using var copy = new ContentCopy();
        var path = ContentLibrary.BakedPath(copy.Root);
        File.WriteAllBytes(path, Shared.Value.Bake);
        copy.Edit("scenes/Menu.json", "\"name\": \"Canvas\"", "\"nombre\": \"Canvas\"");

        Assert.False(TarvoGame.Bake(copy.Root, out var report));

        Assert.StartsWith("not baked: the content has", report);
        Assert.Contains("scenes/Menu.json", report);
        Assert.False(File.Exists(path));
    }
}
