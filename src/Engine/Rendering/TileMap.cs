using System.Numerics;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;

namespace Tarvo.Engine.Rendering;

/// One kind of tile of a tile grid: the character that stands for it, how it looks and how it collides.
public sealed class TileKind
{
    /// The grid character.
    public string symbol = "#";

    /// A fixed sprite ("terrain:brick"), or empty when a style picks it.
    public string sprite = "";

    /// A style that picks the sprite from the neighbours: "ground" (grass on top, dirt below), "stone", or none.
    public string style = "";

    /// Tag of the colliders made for these tiles ("Ground", "ParedDerecha", ...).
    public string tag = "";

    /// Whether these tiles get colliders.
    public bool solid = true;

    /// Whether the colliders are triggers.
    public bool trigger;

    /// Height of each tile's collider in world units, from the tile's bottom (0: the whole tile).
    public float colliderHeight;

    /// Component types added to each collider object (for instance a damaging one on spikes).
    public string[] components = Array.Empty<string>();
}

/// Level geometry drawn as a text grid: each character is a tile; tiles of the same kind that touch are merged into
/// as few rectangular colliders as possible (so bodies slide along them without catching on seams), each on a child
/// object carrying the kind's tag. The object's position is the grid's top-left corner; row 0 is the top row.
public sealed class TileMap : Component, IDrawable
{
    /// Size of one tile in world units.
    public float cell = 0.16f;

    /// The grid, top row first; '.' and ' ' are empty.
    public string[] rows = Array.Empty<string>();

    /// What the characters mean.
    public TileKind[] legend = Array.Empty<TileKind>();

    /// Sorting layer of the tiles.
    public string sortingLayer = "Tiles";

    /// Whether the grid sets the scene's bounds for the camera.
    public bool setsBounds = true;

    private (Sprite Sprite, float X, float Y)[] _tiles = Array.Empty<(Sprite, float, float)>();

    private string? _layerName;
    private int _layer;

    /// Number of collider objects made.
    public int ColliderCount { get; private set; }

    /// Builds the tiles' pictures and colliders.
    protected internal override void OnCreated()
    {
        var origin = Object.Position;
        var tiles = new List<(Sprite, float, float)>();
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                var kind = KindAt(c, r);
                if (kind is null) continue;
                var name = SpriteFor(kind, c, r);
                var s = name.Length == 0 ? null : Runtime.Textures.FindSprite(name);
                if (s is not null) tiles.Add((s, origin.X + c * cell, origin.Y - r * cell));
            }
        _tiles = tiles.ToArray();
        foreach (var kind in legend)
            if (kind.solid) BuildColliders(kind, origin);
        if (setsBounds && Object.Scene is { } scene)
        {
            var width = 0;
            foreach (var row in rows) width = Math.Max(width, row.Length);
            scene.BoundsLeft = origin.X;
            scene.BoundsRight = origin.X + width * cell;
            scene.BoundsTop = origin.Y;
            scene.BoundsBottom = origin.Y - rows.Length * cell;
        }
    }

    /// The kind of tile at a column and row, or null when empty.
    public TileKind? KindAt(int col, int row)
    {
        if (row < 0 || row >= rows.Length || col < 0 || col >= rows[row].Length) return null;
        var ch = rows[row][col];
        if (ch == '.' || ch == ' ') return null;
        foreach (var k in legend)
            if (k.symbol.Length == 1 && k.symbol[0] == ch) return k;
        return null;
    }

    /// Draws the tiles that lie within the camera's view.
    public void AddTo(DrawList list)
    {
        var view = new ViewBox(list.Camera);
        if (!ReferenceEquals(_layerName, sortingLayer))
        {
            _layerName = sortingLayer;
            _layer = VirtualScreen.LayerOf(sortingLayer);
        }
        var layer = _layer;
        foreach (var (s, x, y) in _tiles)
        {
            if (!view.Touches(x, y - cell * 2f, x + cell, y)) continue;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Space = DrawSpace.World, Layer = layer,
                TextureId = s.TextureId, SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
                X = x, Y = y, W = cell, H = cell * s.Height / s.Width, PivotX = 0f, PivotY = 0f, Color = 0xFFFFFFFF,
            });
        }
    }

    private string SpriteFor(TileKind kind, int c, int r)
    {
        if (kind.style.Length == 0) return kind.sprite;
        var above = KindAt(c, r - 1) == kind;
        var left = KindAt(c - 1, r) == kind;
        var right = KindAt(c + 1, r) == kind;
        return kind.style switch
        {
            "ground" when above => "terrain:dirt",
            "ground" when !left && !right => "terrain:grass_single",
            "ground" when !left => "terrain:grass_l",
            "ground" when !right => "terrain:grass_r",
            "ground" => "terrain:grass_m",
            "stone" => above ? "terrain:stone" : "terrain:stone_top",
            "wall" => "terrain:wall_r",
            _ => kind.sprite,
        };
    }

    private void BuildColliders(TileKind kind, Vector3 origin)
    {
        var height = rows.Length;
        var width = 0;
        foreach (var row in rows) width = Math.Max(width, row.Length);
        var used = new bool[width, height];
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                if (used[c, r] || KindAt(c, r) != kind) continue;
                var w = 1;
                while (c + w < width && !used[c + w, r] && KindAt(c + w, r) == kind) w++;
                var h = 1;
                if (kind.colliderHeight <= 0f)
                    while (r + h < height && RunMatches(kind, used, c, r + h, w)) h++;
                for (var y = r; y < r + h; y++)
                    for (var x = c; x < c + w; x++) used[x, y] = true;
                AddCollider(kind, origin, c, r, w, h);
            }
    }

    private bool RunMatches(TileKind kind, bool[,] used, int c, int r, int w)
    {
        for (var x = c; x < c + w; x++)
            if (used[x, r] || KindAt(x, r) != kind) return false;
        if (KindAt(c - 1, r) == kind && !used[c - 1, r]) return false;
        if (KindAt(c + w, r) == kind && !used[c + w, r]) return false;
        return true;
    }

    private void AddCollider(TileKind kind, Vector3 origin, int c, int r, int w, int h)
    {
        var child = Runtime.Lifecycle.CreateDetached($"{kind.tag}{(kind.tag.Length > 0 ? "" : "Tiles")}_{c}_{r}");
        child.Tag = kind.tag;
        var boxH = kind.colliderHeight > 0f ? kind.colliderHeight : h * cell;
        var bottom = origin.Y - (r + h) * cell;
        var local = new Vector3(c * cell + w * cell / 2f, bottom + boxH / 2f - origin.Y, 0f);
        var box = new BoxCollider { size = new Vector2(w * cell, boxH), isTrigger = kind.trigger, friction = 0f };
        child.AddComponent(box);
        foreach (var typeName in kind.components)
        {
            var type = ComponentTypes.Find(typeName);
            if (type is not null && Activator.CreateInstance(type) is Component extra) child.AddComponent(extra);
            else Log.Error($"tile kind '{kind.symbol}' of '{Object.PathName}' names an unknown component '{typeName}'");
        }
        child.LocalPosition = local;
        child.SetParent(Object, keepWorldPosition: false);
        ColliderCount++;
    }
}
