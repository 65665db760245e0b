/*
 * Builds a content folder around a small map, reads it and checks the scene that comes out, or the
 * message a broken map or tileset gives. Read writes art, tileset, template and map to a temporary
 * folder and returns the ContentLibrary with the errors found so far; Load then starts the scene
 * "Level" and returns the errors logged on the way. The failure tests take the constants Map and
 * Tileset, replace one piece of text and look for a message that names the file and the fault, so
 * a change to a constant must keep those search texts in step.
 */
using System.IO.Compression;
using System.Numerics;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;
using Holder = Tarvo.Engine.Tests.Core.TemplateCopyTests.Holder;

namespace Tarvo.Engine.Tests.Content;

/// Maps of the map editor read into scenes: tiles into colliders, point objects into template copies with their fields.
public sealed class MapFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarvo-maps-").FullName;

    static MapFileTests() => ComponentTypes.Register(typeof(MapFileTests).Assembly);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // A 4x3 map of 16-pixel tiles: ground along the bottom row (tiles 1, 2, 1: two kinds that collide alike), a ledge
    // (tile 3) at the top right; an empty object "Bank", a "Coin" template copy whose holder is set by properties, and
    // a "Purse" layer copied from the template "Coin" holding one more coin.
    private const string Map = """
        {
         "type": "map", "orientation": "orthogonal", "infinite": false, "width": 4, "height": 3, "tilewidth": 16, "tileheight": 16,
         "properties": [ { "name": "level", "type": "bool", "value": true } ],
         "tilesets": [ { "firstgid": 1, "source": "tiles.tsj" } ],
         "layers": [
          { "type": "tilelayer", "name": "Ground", "width": 4, "height": 3, "visible": true,
            "data": [0,0,0,3, 0,0,0,0, 1,2,1,0] },
          { "type": "objectgroup", "name": "Things", "objects": [
            { "id": 1, "name": "Bank", "point": true, "x": 8, "y": 48 },
            { "id": 2, "name": "", "type": "Coin", "point": true, "x": 24, "y": 16, "properties": [
              { "name": "Holder.value", "type": "int", "value": 5 },
              { "name": "Holder.text", "type": "string", "value": "hi" },
              { "name": "Holder.parts[0]", "type": "object", "value": 1 },
              { "name": "Holder.parts[1]", "type": "object", "value": 3 },
              { "name": "tag", "type": "string", "value": "Money" } ] },
            { "id": 3, "name": "Hidden", "point": true, "visible": false, "x": 0, "y": 0 } ] },
          { "type": "objectgroup", "name": "Purse", "properties": [ { "name": "template", "type": "string", "value": "Coin" } ],
            "objects": [ { "id": 4, "name": "Inner", "class": "Coin", "point": true, "x": 40, "y": 32 } ] }
         ]
        }
        """;

    /// <summary>
    /// Ids here count from 0 while the map counts from firstgid 1, so map tile 3 is id 2, the
    /// one-way ledge. Ids 0 and 1 have equal properties, which lets their colliders merge.
    /// </summary>
    private const string Tileset = """
        {
         "type": "tileset", "name": "tiles", "image": "../art/tiles.png", "imagewidth": 48, "imageheight": 16,
         "tilewidth": 16, "tileheight": 16, "tilecount": 3, "columns": 3, "margin": 0, "spacing": 0,
         "tiles": [
          { "id": 0, "properties": [ { "name": "solid", "type": "bool", "value": true }, { "name": "tag", "type": "string", "value": "Ground" } ] },
          { "id": 1, "properties": [ { "name": "solid", "type": "bool", "value": true }, { "name": "tag", "type": "string", "value": "Ground" } ] },
          { "id": 2, "properties": [ { "name": "oneWay", "type": "bool", "value": true }, { "name": "colliderHeight", "type": "float", "value": 0.05 } ] }
         ]
        }
        """;

    /// Writes a content folder with the map as maps/Level.tmj (and the tileset, the art and a template) and reads it.
    private ContentLibrary Read(string map = Map, string tileset = Tileset)
    {
        foreach (var d in new[] { "art", "maps", "templates" }) Directory.CreateDirectory(Path.Combine(_root, d));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Level"] }""");
        // 48 x 16 pixels of four bytes each: three 16-pixel tiles in a row, as the tileset's
        // columns and tilecount say.
        File.WriteAllBytes(Path.Combine(_root, "art", "tiles.png"), PngSheetTests.Png(new byte[48 * 16 * 4], 48, 16));
        // Only the first tile gets a frame name; the others are reached as "tiles:tile/1" and
        // "tiles:tile/2".
        File.WriteAllText(Path.Combine(_root, "art", "tiles.json"), """{ "frames": [ { "name": "grass", "rect": [0, 0, 16, 16], "pivot": [0, 0] } ] }""");
        File.WriteAllText(Path.Combine(_root, "templates", "Coin.json"),
            """{ "name": "Coin", "components": [ { "type": "Holder", "value": 1, "outside": "/Bank" } ] }""");
        File.WriteAllText(Path.Combine(_root, "maps", "tiles.tsj"), tileset);
        File.WriteAllText(Path.Combine(_root, "maps", "Level.tmj"), map);
        return new ContentLibrary(_root);
    }

    /// <summary>
    /// Gathers the errors logged from UseContent onward; those from reading the folder are in
    /// content.Errors. Callers judge the load by the returned errors or by ActiveScene.
    /// </summary>
    private static (GameRuntime Runtime, List<string> Errors) Load(ContentLibrary content)
    {
        var log = new Log();
        var errors = new List<string>();
        log.Written += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        var runtime = new GameRuntime(PreferenceStore.InMemory(log), log) { Drawing = false };
        runtime.UseContent(content);
        runtime.Scenes.LoadNow("Level");
        return (runtime, errors);
    }

    [Fact]
    public void A_map_becomes_tiles_with_merged_colliders_and_template_copies_with_their_fields_and_references()
    {
        var content = Read();
        Assert.Empty(content.Errors.Messages);
        Assert.Equal(["Level"], content.Levels);
        var (runtime, errors) = Load(content);
        Assert.Empty(errors);
        var scene = runtime.ActiveScene!;

        // The map is 0.48 high at 100 pixels a unit; the tile layer stands at its top-left.
        var ground = scene.Find("Ground")!;
        Assert.Equal(new Vector3(0, 0.48f, 0), ground.Position);
        var tiles = ground.GetComponent<TileMap>()!;
        Assert.Equal(0.16f, tiles.cell);
        // Four filled cells give two boxes: the three ground tiles merge into one, and the ledge
        // keeps its own.
        Assert.Equal(2, tiles.ColliderCount);
        // KindAt takes column and row, with row 0 at the top: (0, 2) is the first cell of the
        // bottom row, tile 1 in the data and id 0 in the tileset.
        Assert.Equal("tiles:grass", tiles.KindAt(0, 2)!.sprite);
        Assert.Equal("tiles:tile/1", tiles.KindAt(1, 2)!.sprite);
        var boxes = Enumerable.Range(0, ground.ChildCount).Select(ground.GetChild).Select(c => (c, Box: c.GetComponent<BoxCollider>()!)).ToArray();
        var floor = Assert.Single(boxes, b => b.c.Tag == "Ground");
        Assert.Equal(new Vector2(0.48f, 0.16f), floor.Box.size);
        // A box stands at its centre: three tiles of 0.16 are 0.48 wide, so x is 0.24, and y is
        // half of 0.16. Comparing four decimals absorbs float rounding.
        Assert.Equal(0.24f, floor.c.Position.X, 4);
        Assert.Equal(0.08f, floor.c.Position.Y, 4);
        var ledge = Assert.Single(boxes, b => b.c.GetComponent<OneWayEffect>() is not null);
        Assert.Equal(new Vector2(0.16f, 0.05f), ledge.Box.size);
        // The ledge box hangs from the top of its tile: the top is at 0.48 and colliderHeight is
        // 0.05, so the centre lies at 0.455.
        Assert.Equal(0.48f - 0.025f, ledge.c.Position.Y, 4);

        // Point objects: world y grows up from the map's bottom; the properties go onto the template's own holder.
        var bank = scene.Find("Bank")!;
        // x is 8 / 100 and y is (48 - 48) / 100, so a point on the map's lower edge has y 0.
        Assert.Equal(new Vector3(0.08f, 0, 0), bank.Position);
        // The object has no name in the map, so it gets its type and id: "Coin" and 2.
        var coin = scene.Find("Coin2")!;
        Assert.Equal("Money", coin.Tag);
        Assert.Equal(new Vector3(0.24f, 0.32f, 0), coin.Position);
        // Exactly one Holder: the properties change the template's component and must not add a
        // second.
        var holder = Assert.Single(coin.Components.OfType<Holder>());
        Assert.Equal((5, "hi"), (holder.value, holder.text));
        // Object properties hold map ids, here 1 and 3. Hidden comes later in the layer than the
        // coin and is inactive, yet the reference finds it.
        Assert.Equal([bank, scene.Find("Hidden")!], holder.parts);
        Assert.False(scene.Find("Hidden")!.ActiveSelf);
        // "/Bank" in the template names the object of the scene the copy is placed in.
        Assert.Same(bank, holder.outside);

        // A layer with a template is a copy of it holding the layer's objects.
        var purse = scene.Find("Purse")!;
        Assert.NotNull(purse.GetComponent<Holder>());
        var inner = scene.Find("Purse/Inner")!;
        // (40, 32) gives 0.40 and (48 - 32) / 100 = 0.16, so the Purse copy around it adds no
        // offset. Its template is named by "class", where the coin above uses "type"; both keys
        // work.
        Assert.Equal(new Vector3(0.40f, 0.16f, 0), inner.Position);
        Assert.Same(bank, inner.GetComponent<Holder>()!.outside);
    }

    [Theory]
    [InlineData("csv")]
    [InlineData("base64")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Tile_data_reads_the_same_in_every_encoding_the_editor_saves(string encoding)
    {
        uint[] gids = [0, 0, 0, 3, 0, 0, 0, 0, 1, 2, 1, 0];
        var bytes = gids.SelectMany(BitConverter.GetBytes).ToArray();
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, as it writes its last bytes then;
        // the final argument true keeps packed open. The csv and base64 cases do not use the
        // result.
        using (Stream z = encoding == "gzip" ? new GZipStream(packed, CompressionMode.Compress, true) : new ZLibStream(packed, CompressionMode.Compress, true))
            z.Write(bytes);
        // The text takes the place of the array after "data", so the packed forms end their string
        // and add "encoding" and "compression" as further members of the same layer.
        var data = encoding switch
        {
            "csv" => "[0,0,0,3, 0,0,0,0, 1,2,1,0]",
            "base64" => $"\"{Convert.ToBase64String(bytes)}\", \"encoding\": \"base64\"",
            _ => $"\"{Convert.ToBase64String(packed.ToArray())}\", \"encoding\": \"base64\", \"compression\": \"{encoding}\"",
        };
        var content = Read(Map.Replace("[0,0,0,3, 0,0,0,0, 1,2,1,0]", data));
        Assert.Empty(content.Errors.Messages);
        var tiles = Load(content).Runtime.ActiveScene!.Find("Ground")!.GetComponent<TileMap>()!;
        Assert.Equal(2, tiles.ColliderCount);
        Assert.Equal("tiles:tile/2", tiles.KindAt(3, 0)!.sprite);
    }

    /// <summary>
    /// Each case gives a text in Map, its replacement and a part of the message. One value more
    /// makes 13 for 4 x 3 = 12 cells; 2147483649 is 2^31 + 1, tile 1 with the top bit set, which is
    /// reported as flipped; 9 lies beyond the tileset's three tiles, numbered 1 to 3.
    /// </summary>
    [Theory]
    [InlineData("\"infinite\": false", "\"infinite\": true", "infinite")]
    [InlineData("\"orientation\": \"orthogonal\"", "\"orientation\": \"isometric\"", "isometric")]
    [InlineData("\"name\": \"level\", \"type\": \"bool\", \"value\": true", "\"name\": \"levle\", \"type\": \"bool\", \"value\": true", "'levle'")]
    [InlineData("\"name\": \"level\", \"type\": \"bool\", \"value\": true", "\"name\": \"level\", \"type\": \"string\", \"value\": \"yes\"", "'level'")]
    [InlineData("1,2,1,0]", "1,2,1,0,0]", "layer 'Ground'")]
    [InlineData("1,2,1,0]", "1,2,1,2147483649]", "flipped")]
    [InlineData("1,2,1,0]", "1,2,1,9]", "number 9")]
    [InlineData("\"name\": \"Ground\"", "\"name\": \"\"", "needs a name")]
    [InlineData("\"name\": \"Ground\"", "\"name\": \"Purse\"", "share this name")]
    [InlineData("\"name\": \"Bank\"", "\"name\": \"Hidden\"", "share this name")]
    [InlineData("\"type\": \"tilelayer\"", "\"type\": \"imagelayer\"", "imagelayer")]
    [InlineData("\"source\": \"tiles.tsj\"", "\"source\": \"gone.tsj\"", "maps/gone.tsj does not exist")]
    [InlineData("\"name\": \"Bank\", \"point\": true", "\"name\": \"Bank\", \"point\": false", "object 'Bank'")]
    [InlineData("\"name\": \"Holder.value\"", "\"name\": \"Jetpack.value\"", "'Jetpack'")]
    [InlineData("\"name\": \"Holder.value\"", "\"name\": \"Holder.valeu\"", "'valeu'")]
    [InlineData("\"name\": \"Holder.value\", \"type\": \"int\", \"value\": 5", "\"name\": \"Holder.value\", \"type\": \"string\", \"value\": \"five\"", "object 'Coin2', component 'Holder'")]
    [InlineData("\"name\": \"Holder.parts[1]\"", "\"name\": \"Holder.parts[2]\"", "without gaps")]
    [InlineData("\"name\": \"Holder.parts[1]\", \"type\": \"object\", \"value\": 3", "\"name\": \"Holder.parts[1]\", \"type\": \"object\", \"value\": 77", "object 77")]
    [InlineData("\"name\": \"Holder.text\"", "\"name\": \"Holder.text[0]\"", "not a list")]
    [InlineData("\"name\": \"tag\", \"type\": \"string\"", "\"name\": \"colour\", \"type\": \"string\"", "'colour'")]
    [InlineData("\"value\": \"Coin\"", "\"value\": \"Wallet\"", "Wallet")]
    public void A_broken_map_names_the_file_and_the_place_at_fault(string find, string replace, string detail)
    {
        // Guards the case itself: if the text were no longer in Map, Replace would leave a good
        // map and the failure below would mislead.
        Assert.Contains(find, Map);
        var content = Read(Map.Replace(find, replace));
        // Some faults show while the folder is read, others only when the scene is built. Load
        // runs only if reading found no errors, and its log errors join the list.
        var messages = content.Errors.Messages.Concat(content.Errors.Ok ? Load(content).Errors : []).ToList();
        Assert.Contains(messages, m => m.Contains("maps/Level.tmj") && m.Contains(detail));
    }

    /// <summary>
    /// Four columns of 16 pixels need 64, more than the image's 48. Id 7 is outside the 0 to 2 that
    /// tilecount 3 allows. The "solid" text occurs for two tiles, and Replace changes both.
    /// </summary>
    [Theory]
    [InlineData("\"image\": \"../art/tiles.png\"", "\"image\": \"../elsewhere/tiles.png\"", "not one of the game's sheets")]
    [InlineData("\"tilecount\": 3, \"columns\": 3", "\"tilecount\": 4, \"columns\": 4", "do not fit")]
    [InlineData("\"name\": \"solid\", \"type\": \"bool\", \"value\": true }, { \"name\": \"tag\"", "\"name\": \"sold\", \"type\": \"bool\", \"value\": true }, { \"name\": \"tag\"", "'sold'")]
    [InlineData("\"name\": \"colliderHeight\", \"type\": \"float\", \"value\": 0.05", "\"name\": \"colliderHeight\", \"type\": \"float\", \"value\": -1", "'colliderHeight'")]
    [InlineData("\"id\": 2, \"properties\"", "\"id\": 7, \"properties\"", "no id")]
    public void A_broken_tileset_names_its_file_and_tile(string find, string replace, string detail)
    {
        Assert.Contains(find, Tileset);
        var content = Read(tileset: Tileset.Replace(find, replace));
        Assert.Contains(content.Errors.Messages, m => m.Contains("maps/tiles.tsj") && m.Contains(detail));
        // The pattern is false for another scene and for no scene at all, so either outcome
        // passes.
        Assert.False(Load(content).Runtime.ActiveScene is { Name: "Level" });
    }

    [Fact]
    public void A_scene_file_and_a_map_of_the_same_name_are_reported()
    {
        // Read makes no scenes folder, so it is made here, and the file is written first because
        // Read builds the library at once.
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Level.json"), """{ "objects": [] }""");
        var content = Read();
        Assert.Contains(content.Errors.Messages, m => m.Contains("maps/Level.tmj") && m.Contains("scenes/Level.json"));
    }
}
