using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Ui;
using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Rendering;

/// The frame's draw list: its order, what the world's drawing leaves out of view, and how it follows sprites that come
/// and go.
public class DrawListTests
{
    /// Commands as "space layer order name", added in this order; the expected drawing order by name.
    [Theory]
    [InlineData("S 0 0 ui|W 8 0 front|W 0 0 back", "back front ui")]
    [InlineData("W 3 5 a|W 3 -5 b|W 3 0 c|W 2 100000 d", "d b c a")]
    [InlineData("W 1 0 first|W 1 0 second|W 0 9 low|W 1 0 third", "low first second third")]
    [InlineData("W 1 -2000000000 min|W 1 2000000000 max|W 1 0 zero", "min zero max")]
    [InlineData("S 5 1 b|S 5 0 a|W 9 9 w|S 0 3 c", "w c a b")]
    // The screen's top layers lie far apart (a pad notice, the death flash, the advert, the problem banner): each keeps
    // its place whatever order they are added in, and so do layers just past the ones next to zero.
    [InlineData("S 2147483647 0 banner|S 1000000 0 advert|S 900000 0 flash|S 32768 0 above|S 30000 0 notice|S 32767 0 edge",
        "notice edge above flash advert banner")]
    [InlineData("S 1000000 0 advert|S 2147483647 1 line|S 2147483647 0 banner|S 900000 0 flash", "flash advert banner line")]
    [InlineData("W -32768 0 floor|W -32769 0 below|W -2147483648 0 lowest|W 65536 0 high|W 65535 0 under", "lowest below floor under high")]
    public void Commands_draw_by_space_then_layer_then_order_then_submission(string commands, string expected)
    {
        var list = new DrawList();
        foreach (var c in commands.Split('|'))
        {
            var p = c.Split(' ');
            list.AddText(new DrawCommand
            {
                Kind = DrawKind.Text,
                Space = p[0] == "S" ? DrawSpace.Screen : DrawSpace.World,
                Layer = int.Parse(p[1]),
                Order = int.Parse(p[2]),
            }, p[3]);
        }
        list.Sort();
        var names = new List<string>();
        for (var i = 0; i < list.Count; i++) names.Add(list.TextOf(list[i])!);
        Assert.Equal(expected, string.Join(' ', names));
    }

    /// Many commands in different arrangements (in order already, backwards, shuffled, one run of tiles with sprites of
    /// the layers around it moved through it, and a prebuilt run added at once), some through the one-by-one path of
    /// the sort and some past its budget: the drawing order is always space, layer, order, then submission.
    [Theory]
    [InlineData("sorted", 600)]
    [InlineData("reversed", 600)]
    [InlineData("shuffled", 600)]
    [InlineData("shuffled", 40)]
    [InlineData("sprite-through-tiles", 300)]
    [InlineData("runs", 300)]
    public void Long_lists_sort_into_the_same_order_whatever_the_arrangement(string arrangement, int count)
    {
        var random = new Random(count);
        var made = new List<DrawCommand>();
        for (var i = 0; i < count; i++)
        {
            var c = new DrawCommand { Space = i % 11 == 0 ? DrawSpace.Screen : DrawSpace.World, Layer = i % 5, Order = i % 3 - 1, X = i };
            made.Add(c);
        }
        switch (arrangement)
        {
            case "sorted": made.Sort((a, b) => (a.Space, a.Layer, a.Order, a.X).CompareTo((b.Space, b.Layer, b.Order, b.X))); break;
            case "reversed": made.Sort((a, b) => (b.Space, b.Layer, b.Order, b.X).CompareTo((a.Space, a.Layer, a.Order, a.X))); break;
            case "shuffled": made = made.OrderBy(_ => random.Next()).ToList(); break;
            case "sprite-through-tiles":
                // The sky, a grid's tiles, the player: a sprite of the layer below the tiles and one of the layer above
                // them are submitted at a different place of the tiles' run each time.
                made.Clear();
                made.Add(new DrawCommand { Layer = 0, X = -1 });
                for (var i = 0; i < count; i++) made.Add(new DrawCommand { Layer = 3, X = i });
                made.Insert(1 + count * 2 / 3, new DrawCommand { Layer = 2, Order = 5, X = -2 });
                made.Insert(1 + count / 3, new DrawCommand { Layer = 4, Order = -5, X = -3 });
                made.Add(new DrawCommand { Layer = 6, X = -4 });
                break;
        }
        var list = new DrawList();
        if (arrangement == "runs")
        {
            // Prebuilt runs (rows of tiles) of two layers added at once, sprites between them, and a repeated
            // picture's row of three pieces.
            var rowA = made.Where(c => c.Layer == 1).ToArray();
            var rowB = made.Where(c => c.Layer == 3).ToArray();
            var piece = new DrawCommand { Layer = 1, Order = -1 };
            made = [.. rowB, new DrawCommand { Layer = 2, X = -5 }, .. rowA, new DrawCommand { Layer = 0, X = -6 },
                piece with { X = 1002 }, piece with { X = 1004 }, piece with { X = 1006 }];
            list.AddRange(rowB);
            list.Add(made[rowB.Length]);
            list.AddRange(rowA);
            list.Add(made[rowB.Length + 1 + rowA.Length]);
            list.AddRow(piece, 1000f, 2f, 1, 3);
        }
        else foreach (var c in made) list.Add(c);
        list.Sort();
        var expected = made.Select((c, i) => (c, i)).OrderBy(p => p.c.Space).ThenBy(p => p.c.Layer).ThenBy(p => p.c.Order)
            .ThenBy(p => p.i).Select(p => p.c.X).ToList();
        var drawn = new List<float>();
        for (var i = 0; i < list.Count; i++) drawn.Add(list[i].X);
        Assert.Equal(expected, drawn);
    }

    /// A list drawn frame after frame meets a new far layer between two it knows, after one of them was added: all
    /// three still draw in layer order, in that frame and the next.
    [Fact]
    public void A_new_far_layer_between_known_ones_keeps_the_order_of_every_layer()
    {
        var list = new DrawList();
        string Frame(params int[] layers)
        {
            list.Clear();
            foreach (var layer in layers) list.AddText(new DrawCommand { Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = layer }, layer.ToString());
            list.Sort();
            var names = new List<string>();
            for (var i = 0; i < list.Count; i++) names.Add(list.TextOf(list[i])!);
            return string.Join(' ', names);
        }

        Assert.Equal("5 1000000 2000000000", Frame(2_000_000_000, 5, 1_000_000));
        Assert.Equal("5 1000000 1500000 2000000000", Frame(2_000_000_000, 1_000_000, 1_500_000, 5));
        Assert.Equal("-70000 -40000 1000000 1500000 2000000000", Frame(1_500_000, -40_000, 2_000_000_000, -70_000, 1_000_000));
    }

    [Fact]
    public void A_text_command_keeps_its_text_and_a_command_added_in_its_place_the_next_frame_has_none()
    {
        var list = new DrawList();
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Layer = 1 });
        list.AddText(new DrawCommand { Kind = DrawKind.Text, Layer = 0 }, "Vidas");
        list.Sort();
        Assert.Equal("Vidas", list.TextOf(list[0]));
        Assert.Null(list.TextOf(list[1]));

        list.Clear();
        list.Add(new DrawCommand { Kind = DrawKind.Rect });
        list.Add(new DrawCommand { Kind = DrawKind.Text });
        list.AddRange([new DrawCommand { Kind = DrawKind.Text }]);
        list.Sort();
        for (var i = 0; i < list.Count; i++) Assert.Null(list.TextOf(list[i]));
    }

    /// A drawable that adds its commands as one block, kept from one filling of the list to the next when it can be.
    private sealed class BlockOwner(params float[] xs)
    {
        public DrawCommand[] Commands = [.. xs.Select(x => new DrawCommand { Layer = 1, X = x })];
        public long Made;
        private DrawBlock _block;

        // A copy with other commands that carries this one's notes along (a grid copied whole, its fields and all).
        public BlockOwner CopyWith(params float[] xs) => new(xs) { Made = Made, _block = _block };

        public void AddTo(DrawList list)
        {
            if (list.AddAgain(ref _block, this, Made)) return;
            var start = list.Count;
            list.AddRange(Commands);
            list.EndBlock(ref _block, this, start, Made);
        }
    }

    /// A block of commands added again in the next filling, after each thing that makes keeping it where it lies wrong:
    /// every filling draws exactly what its drawables add, in order, whether the block was kept or added anew.
    [Theory]
    [InlineData("nothing changed")]
    [InlineData("one command more before it")]
    [InlineData("one command fewer before it")]
    [InlineData("its commands made anew")]
    [InlineData("one of its commands moved after adding")]
    [InlineData("a copy of its owner in its place")]
    [InlineData("another list filled between")]
    public void A_block_kept_from_the_last_filling_draws_what_its_owner_adds(string change)
    {
        var list = new DrawList();
        var owner = new BlockOwner(1, 2, 3);
        List<float> Fill(int before, BlockOwner who, Action? after = null)
        {
            list.Clear();
            for (var i = 0; i < before; i++) list.Add(new DrawCommand { Layer = 2, X = -1 - i });
            who.AddTo(list);
            after?.Invoke();
            list.Add(new DrawCommand { Layer = 0, X = 0 });
            list.Sort();
            var xs = new List<float>();
            for (var i = 0; i < list.Count; i++) xs.Add(list[i].X);
            return xs;
        }
        Assert.Equal([0, 1, 2, 3, -1], Fill(1, owner));
        Assert.Equal([0, 1, 2, 3, -1], Fill(1, owner));
        var (before, who, expected) = (1, owner, new List<float> { 0, 1, 2, 3, -1 });
        switch (change)
        {
            case "one command more before it": (before, expected) = (2, [0, 1, 2, 3, -1, -2]); break;
            case "one command fewer before it": (before, expected) = (0, [0, 1, 2, 3]); break;
            case "its commands made anew":
                owner.Commands[1].X = 5;
                owner.Made++;
                expected = [0, 1, 5, 3, -1];
                break;
            case "one of its commands moved after adding":
                // Moved in the list (an object drawn behind its transform), not in the owner's own commands.
                Assert.Equal([0, 1, 2, 13, -1], Fill(1, owner, () => list.Added(3).X += 10));
                break;
            case "a copy of its owner in its place": (who, expected) = (owner.CopyWith(7, 8, 9), [0, 7, 8, 9, -1]); break;
            case "another list filled between":
                var second = new DrawList();
                second.Clear();
                owner.AddTo(second);
                owner.Commands[0].X = 4;
                owner.Made++;
                expected = [0, 4, 2, 3, -1];
                break;
        }
        Assert.Equal(expected, Fill(before, who));
        Assert.Equal(expected, Fill(before, who));
    }

    /// A far layer that comes in between known ones after a kept block moves the block's layer to another place of the
    /// key: the next fillings still draw the block's layer where it belongs.
    [Fact]
    public void A_block_kept_through_a_new_far_layer_keeps_its_place_in_the_layers()
    {
        var list = new DrawList();
        var owner = new BlockOwner(2);
        owner.Commands[0].Layer = 2_000_000;
        string Fill(params int[] layers)
        {
            list.Clear();
            owner.AddTo(list);
            foreach (var layer in layers) list.Add(new DrawCommand { Layer = layer, X = layer / 1_000_000 });
            list.Sort();
            var xs = new List<float>();
            for (var i = 0; i < list.Count; i++) xs.Add(list[i].X);
            return string.Join(' ', xs);
        }
        Assert.Equal("2 3", Fill(3_000_000));
        Assert.Equal("1 2 3", Fill(1_000_000, 3_000_000));
        Assert.Equal("1 2 3", Fill(1_000_000, 3_000_000));
        Assert.Equal("1 2", Fill(1_000_000));
    }

    private static readonly Sprite Picture = new("test:box", 1, 0, 0, 16, 16, 8, 8);

    private static (Fixture F, SceneObject Camera) World(Action<Fixture> build)
    {
        SceneObject camera = null!;
        var f = Fixture.With(fx =>
        {
            camera = fx.Object("Camera");
            camera.AddComponent(new Camera { scale = 100f });
            build(fx);
        });
        f.Runtime.DrawPasses.Add(new WorldDrawPass());
        f.Runtime.Drawing = true;
        return (f, camera);
    }

    private static SceneObject SpriteAt(Fixture fx, string name, Vector3 at, string layer = "Default", int order = 0, SceneObject? parent = null)
    {
        var o = fx.Object(name, at, parent);
        o.AddComponent(new SpriteRenderer { sprite = Picture, sortingLayer = layer, orderInLayer = order });
        return o;
    }

    private static List<string> Drawn(Fixture f, string format = "0.##")
    {
        var names = new List<string>();
        var d = f.Runtime.Draw;
        for (var i = 0; i < d.Count; i++) names.Add($"{d[i].X.ToString(format)},{d[i].Y.ToString(format)}");
        return names;
    }

    /// A component that draws nothing.
    private sealed class Quiet : Component;

    /// An object of many components, most drawing nothing, with sprites at the given places (past the 64th too), then a
    /// sprite added to it and a sprite added to an object already drawn: every sprite is drawn, in the order of its
    /// component, each time the object is gathered again.
    [Theory]
    [InlineData(new[] { 0 }, 3)]
    [InlineData(new[] { 2, 40, 63 }, 70)]
    [InlineData(new[] { 5, 64, 66 }, 70)]
    public void Every_sprite_of_an_object_among_other_components_is_drawn_and_so_is_one_added_later(int[] places, int count)
    {
        SceneObject many = null!, other = null!;
        var (f, _) = World(fx =>
        {
            many = fx.Object("Many");
            for (var place = 0; place < count; place++)
                many.AddComponent(places.Contains(place)
                    ? new SpriteRenderer { sprite = Picture, orderInLayer = place }
                    : new Quiet());
            other = SpriteAt(fx, "Other", new Vector3(1, 0, 0));
        });
        // The orders of the sprites drawn at Many (x 0) and at Other (x 1).
        (List<int> Many, List<int> Other) Drawn()
        {
            f.Run();
            var d = f.Runtime.Draw;
            var at = (new List<int>(), new List<int>());
            for (var i = 0; i < d.Count; i++) (d[i].X < 0.5f ? at.Item1 : at.Item2).Add(d[i].Order);
            return at;
        }
        Assert.Equal(places, Drawn().Many);
        many.AddComponent(new SpriteRenderer { sprite = Picture, orderInLayer = 100 });
        Assert.Equal([.. places, 100], Drawn().Many);
        other.AddComponent(new SpriteRenderer { sprite = Picture, orderInLayer = 7 });
        var now = Drawn();
        Assert.Equal([.. places, 100], now.Many);
        Assert.Equal([0, 7], now.Other);
    }

    /// The camera at the origin shows x in [-6.4, 6.4] and y in [-4, 4] at 100 pixels a unit.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(6.5f, 0f, 0f, true)]     // the pivot is out, the picture reaches in
    [InlineData(9f, 0f, 0f, false)]
    [InlineData(-9f, 0f, 0f, false)]
    [InlineData(0f, 6f, 0f, false)]
    [InlineData(0f, -6f, 0f, false)]
    [InlineData(0f, 0f, 9f, true)]       // the camera moved to it
    public void Sprites_wholly_outside_the_camera_s_view_are_left_out(float x, float y, float cameraX, bool drawn)
    {
        var (f, camera) = World(fx => SpriteAt(fx, "S", new Vector3(x, y, 0)));
        camera.Position = new Vector3(cameraX == 0f ? 0f : x, 0f, 0f);
        f.Run();
        Assert.Equal(drawn ? 1 : 0, f.Runtime.Draw.Count);
    }

    /// A grid of tiles of 0.5 units, 40 rows of 80 or of 20 columns (its top-left corner at -20, 10, some cells empty),
    /// seen from the camera at one place and then at others: exactly the tiles whose pictures reach into the view are
    /// drawn each frame, in the grid's row order, whether the view moved less than a tile, by a tile, or far.
    [Theory]
    [InlineData(80, 0f, 0f)]
    [InlineData(80, -19f, 9f)]     // the top-left corner
    [InlineData(80, 19.9f, -9.9f)] // the bottom-right corner
    [InlineData(80, 30f, 0f)]      // beyond the right edge: its last columns still reach in
    [InlineData(80, 0f, 40f)]      // far above: nothing
    [InlineData(80, -200f, 0f)]    // far to the left: nothing
    [InlineData(20, -15f, 0f)]     // whole rows in view, one after another
    [InlineData(20, -15f, 9.9f)]   // whole rows up to the top one
    public void A_tile_grid_draws_exactly_its_tiles_in_view(int columns, float cameraX, float cameraY)
    {
        const int rows = 40;
        var cells = new int[columns * rows];
        for (var i = 0; i < cells.Length; i++) cells[i] = i % 7 == 3 ? 0 : 1;
        var (f, camera) = World(fx =>
        {
            fx.Runtime.Textures.AddSprite(Picture);
            var o = fx.Object("Grid", new Vector3(-20f, 10f, 0f));
            o.AddComponent(new TileMap
            {
                cell = 0.5f, columns = columns, cells = cells, setsBounds = false,
                legend = [new TileKind { sprite = Picture.Name, solid = false }],
            });
        });
        (float X, float Y)[] path =
            [(0f, 0f), (cameraX, cameraY), (cameraX + 0.1f, cameraY), (cameraX + 0.6f, cameraY - 0.5f), (cameraX, cameraY), (0f, 0f)];
        foreach (var (x, y) in path)
        {
            camera.Position = new Vector3(x, y, 0f);
            f.Run();
            var view = new ViewBox(f.Runtime.Draw.Camera);
            var expected = new List<string>();
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                {
                    if (cells[r * columns + c] == 0) continue;
                    float tx = -20f + c * 0.5f, ty = 10f - r * 0.5f;
                    if (view.Touches(tx, ty - 1f, tx + 0.5f, ty)) expected.Add($"{tx:0.##},{ty:0.##}");
                }
            Assert.Equal(expected, Drawn(f));
            if (columns == 80 && x == 0f && y == 0f) Assert.InRange(expected.Count, 100, columns * rows / 4);
        }
    }

    [Fact]
    public void A_repeated_picture_draws_only_its_pieces_in_view_even_when_it_starts_far_outside()
    {
        var (f, _) = World(fx =>
        {
            var o = fx.Object("Ground", new Vector3(-50f, 0f, 0f));
            o.AddComponent(new SpriteRenderer { sprite = Picture, tileWidth = 100f, tileHeight = 0.16f });
        });
        f.Run();
        var d = f.Runtime.Draw;
        Assert.InRange(d.Count, 1, 120); // of 625 pieces
        for (var i = 0; i < d.Count; i++) Assert.InRange(d[i].X, -9f, 9f);
    }

    /// A picture repeated over 30 by 20 units from (-15, 10), seen from the camera at different places, then moved a
    /// little (the pieces the same, each moved with a far layer's follow), by more than a piece, and back: each frame
    /// exactly the pieces whose rectangles reach into the view are drawn, row by row.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-14f, 9f, 0f)]
    [InlineData(14.9f, -9.9f, 0f)]
    [InlineData(20f, 0f, 0f)]      // beyond the right edge: its last columns still reach in
    [InlineData(0f, 30f, 0f)]      // far above: nothing
    [InlineData(3.37f, -1.91f, 0.5f)] // following half the camera's move
    [InlineData(-2f, 1f, 0.7f)]
    public void A_repeated_picture_draws_exactly_its_pieces_in_view(float cameraX, float cameraY, float parallax)
    {
        var (f, camera) = World(fx =>
        {
            var o = fx.Object("Wall", new Vector3(-15f, 10f, 0f));
            o.AddComponent(new SpriteRenderer { sprite = Picture, tileWidth = 30f, tileHeight = 20f, parallax = parallax });
        });
        (float X, float Y)[] path =
            [(cameraX, cameraY), (cameraX + 0.01f, cameraY), (cameraX + 0.02f, cameraY - 0.01f), (cameraX + 0.5f, cameraY), (cameraX, cameraY)];
        foreach (var (cx, cy) in path)
        {
            camera.Position = new Vector3(cx, cy, 0f);
            f.Run();
            var d = f.Runtime.Draw;
            var view = new ViewBox(d.Camera);
            var x0 = -15f + (d.Camera.X - VirtualScreen.Width / d.Camera.Scale / 2f + 15f) * parallax;
            var expected = new List<string>();
            for (var r = 0; r < 125; r++)
                for (var c = 0; c < 188; c++)
                {
                    float x = x0 + c * 0.16f, y = 10f - r * 0.16f;
                    if (view.Touches(x, y - 0.16f, x + 0.16f, y)) expected.Add($"{x:0.###},{y:0.###}");
                }
            Assert.Equal(expected, Drawn(f, "0.###"));
            if (cy == 0f && cx == 0f) Assert.InRange(expected.Count, 5000, 8000); // of 23,500 pieces
        }
    }

    [Theory]
    [InlineData("sprite")]
    [InlineData("color")]
    [InlineData("layer")]
    [InlineData("order")]
    public void A_repeated_picture_shows_a_change_of_its_picture_tint_or_layer_on_every_piece_at_once(string change)
    {
        var other = new Sprite("test:other", 2, 16, 0, 16, 16, 8, 8);
        SpriteRenderer wall = null!;
        var (f, _) = World(fx =>
        {
            var o = fx.Object("Wall", new Vector3(-3f, 1f, 0f));
            wall = (SpriteRenderer)o.AddComponent(new SpriteRenderer { sprite = Picture, tileWidth = 6f, tileHeight = 1f });
        });
        f.Run();
        var d = f.Runtime.Draw;
        var count = d.Count;
        switch (change)
        {
            case "sprite": wall.sprite = other; break;
            case "color": wall.color = 0x80FF80FF; break;
            case "layer": wall.sortingLayer = "Front"; break;
            case "order": wall.orderInLayer = 4; break;
        }
        f.Run();
        Assert.Equal(count, d.Count);
        for (var i = 0; i < d.Count; i++)
        {
            var c = d[i];
            Assert.Equal(change == "sprite" ? (2, 16) : (1, 0), (c.TextureId, c.SrcX));
            Assert.Equal(change == "color" ? 0x80FF80FFu : 0xFFFFFFFFu, c.Color);
            Assert.Equal(change == "layer" ? VirtualScreen.LayerOf("Front") : VirtualScreen.LayerOf("Default"), c.Layer);
            Assert.Equal(change == "order" ? 4 : 0, c.Order);
        }
    }

    [Fact]
    public void The_list_follows_sprites_that_appear_hide_come_back_and_change_layer_or_parent()
    {
        SceneObject a = null!, b = null!, holder = null!;
        var (f, _) = World(fx =>
        {
            a = SpriteAt(fx, "A", new Vector3(1, 0, 0));
            holder = fx.Object("Holder");
            b = SpriteAt(fx, "B", new Vector3(2, 0, 0));
        });
        f.Run();
        Assert.Equal(["1,0", "2,0"], Drawn(f));

        a.SetActive(false);
        f.Run();
        Assert.Equal(["2,0"], Drawn(f));

        a.SetActive(true);
        var c = SpriteAt(f, "C", new Vector3(3, 0, 0));
        f.Run();
        Assert.Equal(["1,0", "2,0", "3,0"], Drawn(f));

        b.GetComponent<SpriteRenderer>()!.Enabled = false;
        c.GetComponent<SpriteRenderer>()!.sortingLayer = "Background";
        f.Run();
        Assert.Equal(["3,0", "1,0"], Drawn(f));

        // Equal layers and orders draw in scene order: under a holder that comes before it, B draws before A again.
        b.GetComponent<SpriteRenderer>()!.Enabled = true;
        c.GetComponent<SpriteRenderer>()!.sortingLayer = "Default";
        b.SetParent(holder);
        a.SetParent(holder);
        f.Run();
        Assert.Equal(["2,0", "1,0", "3,0"], Drawn(f));

        f.Runtime.Lifecycle.Destroy(b);
        f.Run();
        Assert.Equal(["1,0", "3,0"], Drawn(f));
    }

    /// Copies of a template (a puff of dust with a sprite on a child) appear at the end of the scene and go back to the
    /// template's pool, alone or several in one frame, one going and another coming in the same frame; the copies are
    /// drawn after the scene's own sprites, in the order they were made, and never twice.
    [Fact]
    public void The_list_follows_copies_that_come_and_go_back_to_their_pool()
    {
        SceneObject template = null!;
        var (f, _) = World(fx =>
        {
            SpriteAt(fx, "A", new Vector3(1, 0, 0));
            template = fx.Runtime.Lifecycle.CreateDetached("Puff");
            var art = fx.Runtime.Lifecycle.CreateDetached("Art");
            art.AddComponent(new SpriteRenderer { sprite = Picture });
            art.SetParent(template, keepWorldPosition: false);
        });
        var life = f.Runtime.Lifecycle;
        SceneObject Puff(float x) => life.Copy(template, new Vector3(x, 0, 0), 0f);
        f.Run();
        Assert.Equal(["1,0"], Drawn(f));

        var p2 = Puff(2);
        f.Run();
        var p3 = Puff(3);
        var p4 = Puff(4);
        f.Run();
        Assert.Equal(["1,0", "2,0", "3,0", "4,0"], Drawn(f));

        life.Destroy(p3);
        f.Run();
        Assert.Equal(["1,0", "2,0", "4,0"], Drawn(f));

        // The pooled copy comes back at once as the newest one.
        life.Destroy(p2);
        var again = Puff(5);
        Assert.Same(p2, again);
        f.Run();
        Assert.Equal(["1,0", "4,0", "5,0"], Drawn(f));

        // A copy turned off and on again, and a sprite of the scene turned off, need no new copy to be seen.
        p4.SetActive(false);
        f.Run();
        Assert.Equal(["1,0", "5,0"], Drawn(f));
        p4.SetActive(true);
        f.Run();
        Assert.Equal(["1,0", "4,0", "5,0"], Drawn(f));

        for (var i = 0; i < 40; i++) life.Destroy(Puff(10 + i));
        var last = Puff(6);
        f.Run();
        Assert.Equal(["1,0", "4,0", "5,0", "6,0"], Drawn(f));
        Assert.Same(last, f.Runtime.ActiveScene!.Roots[^1]);
    }

    /// Objects destroyed below the top level (a launcher's birds, a bird's own part) leave the lists with everything
    /// under them: alone, several in one frame, in the frame their top goes too, or beside a new object; an interface
    /// text on one goes with it.
    [Fact]
    public void The_lists_follow_objects_destroyed_below_the_top_level()
    {
        SceneObject launcher = null!, b1 = null!, b2 = null!, b3 = null!, tail = null!;
        var (f, _) = World(fx =>
        {
            launcher = fx.Object("Launcher");
            b1 = SpriteAt(fx, "B1", new Vector3(1, 0, 0), parent: launcher);
            SpriteAt(fx, "Wing", new Vector3(0, 1, 0), parent: b1);
            b2 = SpriteAt(fx, "B2", new Vector3(2, 0, 0), parent: launcher);
            fx.Object("Label", Vector3.Zero, b2).AddComponent(new UiText { text = "b2" });
            b3 = SpriteAt(fx, "B3", new Vector3(3, 0, 0), parent: launcher);
            tail = SpriteAt(fx, "Tail", new Vector3(0, 1, 0), parent: b3);
            SpriteAt(fx, "After", new Vector3(4, 0, 0));
        });
        var screen = new ScreenDrawPass();
        f.Runtime.DrawPasses.Add(screen);
        var world = (WorldDrawPass)f.Runtime.DrawPasses[^2];
        var life = f.Runtime.Lifecycle;
        f.Run();
        Assert.Equal(["1,0", "1,1", "2,0", "3,0", "3,1", "4,0"], WorldDrawn(f));
        Assert.Equal(["b2"], TextsDrawn(f));

        life.Destroy(tail);
        f.Run();
        Assert.Equal(["1,0", "1,1", "2,0", "3,0", "4,0"], WorldDrawn(f));
        Assert.Equal(5, world.Kept);

        life.Destroy(b1);
        life.Destroy(b2);
        f.Run();
        Assert.Equal(["3,0", "4,0"], WorldDrawn(f));
        Assert.Empty(TextsDrawn(f));
        Assert.Equal((2, 0), (world.Kept, screen.Kept));

        life.Destroy(b3);
        life.Destroy(launcher);
        SpriteAt(f, "New", new Vector3(5, 0, 0));
        f.Run();
        Assert.Equal(["4,0", "5,0"], WorldDrawn(f));
        Assert.Equal(2, world.Kept);
    }

    /// Copies of an interface panel come and go back to their pool beside copies of a world object that have no
    /// interface element: the interface draws each panel exactly while it is there, whatever goes beside it.
    [Fact]
    public void The_interface_list_follows_copies_with_and_without_elements()
    {
        var (f, _) = World(fx => SpriteAt(fx, "Ground", Vector3.Zero));
        var screen = new ScreenDrawPass();
        f.Runtime.DrawPasses.Add(screen);
        var life = f.Runtime.Lifecycle;
        var panel = life.CreateDetached("Panel");
        panel.AddComponent(new UiText { text = "hello" });
        var puff = life.CreateDetached("Puff");
        puff.AddComponent(new SpriteRenderer { sprite = Picture });
        void Shows(string[] texts)
        {
            Assert.Equal(texts, TextsDrawn(f));
            Assert.Equal(texts.Length, screen.Kept);
        }
        var shown = life.Copy(panel, Vector3.Zero, 0f);
        var world = life.Copy(puff, Vector3.Zero, 0f);
        f.Run();
        Shows(["hello"]);
        life.Destroy(world);
        f.Run();
        Shows(["hello"]);
        var second = life.Copy(panel, Vector3.Zero, 0f);
        world = life.Copy(puff, Vector3.Zero, 0f);
        life.Destroy(shown);
        f.Run();
        Shows(["hello"]);
        life.Destroy(second);
        life.Destroy(world);
        f.Run();
        Shows([]);
        life.Copy(panel, Vector3.Zero, 0f);
        f.Run();
        Shows(["hello"]);
    }

    /// Sprites and cameras turned on and off one by one or with their objects, many in one frame or few, copies coming
    /// and going, objects changing parent or destroyed below the top level: every frame the kept list draws what a list
    /// gathered afresh draws.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_kept_list_draws_what_a_fresh_one_does_through_any_turning_on_and_off(int seed)
    {
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        SceneObject template = null!;
        var (f, camera) = World(fx =>
        {
            for (var i = 0; i < 30; i++)
            {
                var parent = i >= 5 && i % 3 == 0 ? objects[random.Next(objects.Count)] : null;
                objects.Add(SpriteAt(fx, $"S{i}", new Vector3(random.Next(-5, 6), random.Next(-3, 4), 0), parent: parent));
            }
            template = fx.Runtime.Lifecycle.CreateDetached("Puff");
            template.AddComponent(new SpriteRenderer { sprite = Picture });
        });
        var second = f.Object("Camera2", new Vector3(2, 0, 0));
        second.AddComponent(new Camera { scale = 50f });
        var life = f.Runtime.Lifecycle;
        var copies = new List<SceneObject>();
        for (var frame = 0; frame < 400; frame++)
        {
            for (var k = random.Next(frame % 10 == 0 ? 80 : 4); k > 0; k--)
            {
                var o = objects[random.Next(objects.Count)];
                if (o.IsDestroyed) continue;
                switch (random.Next(9))
                {
                    case 0: o.SetActive(!o.ActiveSelf); break;
                    case 1: case 2: o.GetComponent<SpriteRenderer>()!.Enabled ^= true; break;
                    case 3: camera.GetComponent<Camera>()!.Enabled ^= true; break;
                    case 4: copies.Add(life.Copy(template, new Vector3(random.Next(-5, 6), 0, 0), 0f)); break;
                    case 5: if (copies.Count > 0) { life.Destroy(copies[0]); copies.RemoveAt(0); } break;
                    case 6: if (random.Next(10) == 0) o.SetParent(random.Next(2) == 0 ? null : objects[random.Next(5)]); break;
                    case 7: if (o.Parent is not null && random.Next(6) == 0) life.Destroy(o); break;
                    default: if (copies.Count > 0) copies[^1].SetActive(!copies[^1].ActiveSelf); break;
                }
            }
            f.Run();
            var fresh = new DrawList();
            new WorldDrawPass().Run(f.Runtime, fresh);
            fresh.Sort();
            var kept = f.Runtime.Draw;
            Assert.Equal(fresh.Count, kept.Count);
            Assert.Equal((fresh.Camera.X, fresh.Camera.Scale), (kept.Camera.X, kept.Camera.Scale));
            for (var i = 0; i < kept.Count; i++) Assert.Equal((fresh[i].X, fresh[i].Y), (kept[i].X, kept[i].Y));
        }
    }

    private static List<string> TextsDrawn(Fixture f)
    {
        var texts = new List<string>();
        var d = f.Runtime.Draw;
        for (var i = 0; i < d.Count; i++)
            if (d.TextOf(d[i]) is { } t) texts.Add(t);
        return texts;
    }

    private static List<string> WorldDrawn(Fixture f)
    {
        var names = new List<string>();
        var d = f.Runtime.Draw;
        for (var i = 0; i < d.Count; i++)
            if (d[i].Space == DrawSpace.World) names.Add($"{d[i].X:0.##},{d[i].Y:0.##}");
        return names;
    }

    [Fact]
    public void The_first_camera_that_takes_part_sets_the_view()
    {
        SceneObject second = null!;
        var (f, first) = World(fx =>
        {
            second = fx.Object("Second", new Vector3(5, 0, 0));
            second.AddComponent(new Camera { scale = 50f });
        });
        first.Position = new Vector3(-5, 0, 0);
        f.Run();
        Assert.Equal((-5f, 100f), (f.Runtime.Draw.Camera.X, f.Runtime.Draw.Camera.Scale));

        first.GetComponent<Camera>()!.Enabled = false;
        f.Run();
        Assert.Equal((5f, 50f), (f.Runtime.Draw.Camera.X, f.Runtime.Draw.Camera.Scale));

        first.GetComponent<Camera>()!.Enabled = true;
        f.Run();
        Assert.Equal((-5f, 100f), (f.Runtime.Draw.Camera.X, f.Runtime.Draw.Camera.Scale));
    }

    [Fact]
    public void Building_the_world_s_draw_list_allocates_nothing_once_running()
    {
        var (f, _) = World(fx =>
        {
            for (var i = 0; i < 20; i++) SpriteAt(fx, $"S{i}", new Vector3(i * 0.5f - 5f, 0, 0), i % 2 == 0 ? "Tiles" : "Player", i % 3);
            var g = fx.Object("Ground", new Vector3(-8f, -1f, 0f));
            g.AddComponent(new SpriteRenderer { sprite = Picture, tileWidth = 16f, tileHeight = 0.32f });
        });
        f.Run(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(f.Runtime.Draw.Count > 20);
    }
}
