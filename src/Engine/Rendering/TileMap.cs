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

    /// Whether the colliders are solid from above only (a ledge to jump up through); their box sits at the tile's top.
    public bool oneWay;

    /// Height of each tile's collider in world units, from the tile's bottom (0: the whole tile).
    public float colliderHeight;

    /// Component types added to each collider object (for instance a damaging one on spikes).
    public string[] components = Array.Empty<string>();

    /// Whether tiles of this kind and of <paramref name="other"/> collide alike, so touching ones share a collider.
    public bool CollidesLike(TileKind other)
    {
        if (tag != other.tag || solid != other.solid || trigger != other.trigger || oneWay != other.oneWay ||
            colliderHeight != other.colliderHeight || components.Length != other.components.Length) return false;
        for (var i = 0; i < components.Length; i++)
            if (components[i] != other.components[i]) return false;
        return true;
    }
}

/// Level geometry as a grid of tiles, written either as text rows (each character a tile kind of the legend) or as
/// numbered cells (from a map: each cell the legend entry + 1, 0 for empty). Touching tiles of one kind (in text rows)
/// or of kinds that collide alike (in cells) are merged into as few rectangular colliders as possible, so bodies
/// slide along them without catching on seams, each on a child object carrying the tag. The object's position is the
/// grid's top-left corner; row 0 is the top row.
public sealed class TileMap : Component, IDrawable
{
    /// Size of one tile in world units.
    public float cell = 0.16f;

    /// The grid, top row first; '.' and ' ' are empty.
    public string[] rows = Array.Empty<string>();

    /// The grid as cells, top row first: the legend entry + 1 of each cell, 0 for empty; used instead of the rows
    /// when set.
    public int[] cells = Array.Empty<int>();

    /// Cells per row, when the grid is given as cells.
    public int columns;

    /// What the characters (or cell numbers) mean.
    public TileKind[] legend = Array.Empty<TileKind>();

    /// Sorting layer of the tiles.
    public string sortingLayer = "Tiles";

    /// Whether the grid sets the scene's bounds for the camera.
    public bool setsBounds = true;

    private (Sprite Sprite, float X, float Y)[] _tiles = Array.Empty<(Sprite, float, float)>();

    // Where each row's tiles start in _tiles (one entry more for the end), each tile's column, and the grid's corner:
    // a frame looks only at the rows and columns near the camera's view.
    private int[] _rowStart = [0];
    private int[] _tileColumn = Array.Empty<int>();
    private float _originX, _originY;

    private string? _layerName;
    private int _layer;

    // For each legend entry, the first entry whose tiles share colliders with it.
    private int[] _group = Array.Empty<int>();

    /// Number of collider objects made.
    public int ColliderCount { get; private set; }

    /// Width of the grid in tiles.
    public int Width
    {
        get
        {
            if (cells.Length > 0) return columns;
            var width = 0;
            foreach (var row in rows) width = Math.Max(width, row.Length);
            return width;
        }
    }

    /// Height of the grid in tiles.
    public int Height => cells.Length > 0 ? (columns > 0 ? cells.Length / columns : 0) : rows.Length;

    /// Builds the tiles' pictures and colliders.
    protected internal override void OnCreated()
    {
        var origin = Object.Position;
        _group = new int[legend.Length];
        for (var i = 0; i < legend.Length; i++)
        {
            _group[i] = i;
            if (cells.Length == 0) continue;
            for (var j = 0; j < i; j++)
                if (legend[j].CollidesLike(legend[i]))
                {
                    _group[i] = _group[j];
                    break;
                }
        }
        var tiles = new List<(Sprite, float, float)>();
        var tileColumns = new List<int>();
        int width = Width, height = Height;
        _rowStart = new int[height + 1];
        for (var r = 0; r < height; r++)
        {
            _rowStart[r] = tiles.Count;
            for (var c = 0; c < width; c++)
            {
                var kind = KindAt(c, r);
                if (kind is null) continue;
                var name = SpriteFor(kind, c, r);
                var s = name.Length == 0 ? null : Runtime.Textures.FindSprite(name);
                if (s is null) continue;
                tiles.Add((s, origin.X + c * cell, origin.Y - r * cell));
                tileColumns.Add(c);
            }
        }
        _rowStart[height] = tiles.Count;
        _tiles = tiles.ToArray();
        _tileColumn = tileColumns.ToArray();
        _originX = origin.X;
        _originY = origin.Y;
        for (var i = 0; i < legend.Length; i++)
            if (legend[i].solid && _group[i] == i) BuildColliders(i, origin);
        if (setsBounds && Object.Scene is { } scene)
        {
            scene.BoundsLeft = origin.X;
            scene.BoundsRight = origin.X + width * cell;
            scene.BoundsTop = origin.Y;
            scene.BoundsBottom = origin.Y - height * cell;
        }
    }

    /// The kind of tile at a column and row, or null when empty.
    public TileKind? KindAt(int col, int row)
    {
        var i = IndexAt(col, row);
        return i < 0 ? null : legend[i];
    }

    // The legend entry of the tile at a column and row, or -1 when empty.
    private int IndexAt(int col, int row)
    {
        if (cells.Length > 0)
        {
            if (columns <= 0 || row < 0 || col < 0 || col >= columns || row * columns + col >= cells.Length) return -1;
            var n = cells[row * columns + col];
            return n >= 1 && n <= legend.Length ? n - 1 : -1;
        }
        if (row < 0 || row >= rows.Length || col < 0 || col >= rows[row].Length) return -1;
        var ch = rows[row][col];
        if (ch == '.' || ch == ' ') return -1;
        for (var k = 0; k < legend.Length; k++)
            if (legend[k].symbol.Length == 1 && legend[k].symbol[0] == ch) return k;
        return -1;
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
        var rowCount = _rowStart.Length - 1;
        int r0 = 0, r1 = rowCount - 1, c0 = int.MinValue, c1 = int.MaxValue;
        if (!view.ShowsAll && cell > 0f)
        {
            // A tile reaches from its row's top down to two cells below it, and one cell across.
            r0 = Cell((_originY - view.Top) / cell) - 2;
            r1 = Cell((_originY - view.Bottom) / cell) + 1;
            c0 = Cell((view.Left - _originX) / cell) - 2;
            c1 = Cell((view.Right - _originX) / cell) + 1;
        }
        for (var r = Math.Max(0, r0); r <= r1 && r < rowCount; r++)
        {
            var end = _rowStart[r + 1];
            for (var k = FirstAtOrAfter(_rowStart[r], end, c0); k < end && _tileColumn[k] <= c1; k++)
                AddTile(list, view, layer, k);
        }
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v), -1e8f, 1e8f);

    // The first tile of a row (between lo and hi) whose column is at least col.
    private int FirstAtOrAfter(int lo, int hi, int col)
    {
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_tileColumn[mid] < col) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void AddTile(DrawList list, ViewBox view, int layer, int k)
    {
        var (s, x, y) = _tiles[k];
        if (!view.Touches(x, y - cell * 2f, x + cell, y)) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Space = DrawSpace.World, Layer = layer,
            TextureId = s.TextureId, SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
            X = x, Y = y, W = cell, H = cell * s.Height / s.Width, PivotX = 0f, PivotY = 0f, Color = 0xFFFFFFFF,
        });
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

    // The collider group of the tile at a cell, or -1 when empty.
    private int GroupAt(int col, int row)
    {
        var i = IndexAt(col, row);
        return i < 0 ? -1 : _group[i];
    }

    private void BuildColliders(int group, Vector3 origin)
    {
        var kind = legend[group];
        int width = Width, height = Height;
        var used = new bool[width, height];
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                if (used[c, r] || GroupAt(c, r) != group) continue;
                var w = 1;
                while (c + w < width && !used[c + w, r] && GroupAt(c + w, r) == group) w++;
                var h = 1;
                if (kind.colliderHeight <= 0f && !kind.oneWay)
                    while (r + h < height && RunMatches(group, used, c, r + h, w)) h++;
                for (var y = r; y < r + h; y++)
                    for (var x = c; x < c + w; x++) used[x, y] = true;
                AddCollider(kind, origin, c, r, w, h);
            }
    }

    private bool RunMatches(int group, bool[,] used, int c, int r, int w)
    {
        for (var x = c; x < c + w; x++)
            if (used[x, r] || GroupAt(x, r) != group) return false;
        if (GroupAt(c - 1, r) == group && !used[c - 1, r]) return false;
        if (GroupAt(c + w, r) == group && !used[c + w, r]) return false;
        return true;
    }

    private void AddCollider(TileKind kind, Vector3 origin, int c, int r, int w, int h)
    {
        var child = Runtime.Lifecycle.CreateDetached($"{kind.tag}{(kind.tag.Length > 0 ? "" : "Tiles")}_{c}_{r}");
        child.Tag = kind.tag;
        var boxH = kind.colliderHeight > 0f ? kind.colliderHeight : h * cell;
        var bottom = origin.Y - (r + h) * cell;
        var centreY = kind.oneWay ? origin.Y - r * cell - boxH / 2f : bottom + boxH / 2f;
        var local = new Vector3(c * cell + w * cell / 2f, centreY - origin.Y, 0f);
        var box = new BoxCollider { size = new Vector2(w * cell, boxH), isTrigger = kind.trigger, friction = 0f };
        child.AddComponent(box);
        if (kind.oneWay) child.AddComponent(new OneWayEffect());
        foreach (var typeName in kind.components)
        {
            if (ComponentTypes.FindShape(typeName) is { } shape) child.AddComponent(shape.Create());
            else Log.Error($"tile kind '{kind.symbol}' of '{Object.PathName}' names an unknown component '{typeName}'");
        }
        child.LocalPosition = local;
        child.SetParent(Object, keepWorldPosition: false);
        ColliderCount++;
    }
}
