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

    // Each tile's draw command, made once, row by row and left to right within a row.
    private DrawCommand[] _commands = Array.Empty<DrawCommand>();

    // Where each row's commands start in _commands (one entry more for the end), each command's column, where each
    // chunk of a row's columns starts, and the grid's corner: a frame finds the columns and rows in view once and adds
    // the run of each row's tiles between those columns at once.
    private const int ChunkShift = 4;
    private int[] _rowStart = [0];
    private int[] _column = Array.Empty<int>();
    private int[] _chunkStart = Array.Empty<int>();
    private int _chunks, _width;
    private float _originX, _originY;

    // The runs of commands drawn for the columns and rows last in view (see FindRuns), found again when those change.
    private int[] _runs = Array.Empty<int>();
    private int _runCount;
    private int _shownC0 = -1, _shownC1 = -1, _shownR0 = -1, _shownR1 = -1;

    private string? _layerName;
    private int _layer;

    // The block of commands the last frame's list got from the grid, and a count of changes to what the grid adds (the
    // runs found again, the layer, the tiles made anew), so that a frame whose list starts as the last one did keeps
    // the tiles where they lie.
    private DrawBlock _block;
    private long _made;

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
        _layerName = sortingLayer;
        _layer = VirtualScreen.LayerOf(sortingLayer);
        var tiles = new List<DrawCommand>();
        var tileColumns = new List<int>();
        int width = Width, height = Height;
        _rowStart = new int[height + 1];
        _width = width;
        _chunks = (width >> ChunkShift) + 1;
        _chunkStart = new int[height * _chunks];
        for (var r = 0; r < height; r++)
        {
            _rowStart[r] = tiles.Count;
            for (var c = 0; c < width; c++)
            {
                if ((c & ((1 << ChunkShift) - 1)) == 0) _chunkStart[r * _chunks + (c >> ChunkShift)] = tiles.Count;
                var kind = KindAt(c, r);
                if (kind is null) continue;
                var name = SpriteFor(kind, c, r);
                var s = name.Length == 0 ? null : Runtime.Textures.FindSprite(name);
                if (s is null) continue;
                tiles.Add(new DrawCommand
                {
                    Kind = DrawKind.Sprite, Space = DrawSpace.World, Layer = _layer,
                    TextureId = s.TextureId, SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
                    X = origin.X + c * cell, Y = origin.Y - r * cell, W = cell, H = cell * s.Height / s.Width,
                    PivotX = 0f, PivotY = 0f, Color = 0xFFFFFFFF,
                });
                tileColumns.Add(c);
            }
            if ((width & ((1 << ChunkShift) - 1)) == 0) _chunkStart[r * _chunks + (width >> ChunkShift)] = tiles.Count;
        }
        _rowStart[height] = tiles.Count;
        _runs = new int[2 * height];
        _runCount = 0;
        _shownC0 = _shownC1 = _shownR0 = _shownR1 = -1;
        _commands = tiles.ToArray();
        _made++;
        _column = tileColumns.ToArray();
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
        var view = list.View;
        if (!ReferenceEquals(_layerName, sortingLayer)) SetLayer();
        var commands = _commands.AsSpan();
        if (view.ShowsAll || !(cell > 0f))
        {
            _made++;
            list.AddRange(commands);
            return;
        }
        // A tile is in view when its column is across from the view (it reaches one cell to the right of its corner)
        // and its row beside it (it reaches two cells down): the view box's own tests, made once per column and row.
        int rows = _rowStart.Length - 1, width = _width;
        var c0 = Math.Clamp(Cell((view.Left - _originX) / cell), 0, width);
        while (c0 > 0 && _originX + (c0 - 1) * cell + cell >= view.Left) c0--;
        while (c0 < width && !(_originX + c0 * cell + cell >= view.Left)) c0++;
        var c1 = Math.Clamp(Cell((view.Right - _originX) / cell), -1, width - 1);
        while (c1 < width - 1 && _originX + (c1 + 1) * cell <= view.Right) c1++;
        while (c1 >= 0 && !(_originX + c1 * cell <= view.Right)) c1--;
        if (c1 < c0) return;
        var r0 = Math.Clamp(Cell((_originY - view.Top) / cell) - 2, 0, rows);
        while (r0 > 0 && _originY - (r0 - 1) * cell - cell * 2f <= view.Top) r0--;
        while (r0 < rows && !(_originY - r0 * cell - cell * 2f <= view.Top)) r0++;
        var r1 = Math.Clamp(Cell((_originY - view.Bottom) / cell), -1, rows - 1);
        while (r1 < rows - 1 && _originY - (r1 + 1) * cell >= view.Bottom) r1++;
        while (r1 >= 0 && !(_originY - r1 * cell >= view.Bottom)) r1--;
        if (c0 != _shownC0 || c1 != _shownC1 || r0 != _shownR0 || r1 != _shownR1) FindRuns(c0, c1, r0, r1);
        if (list.AddAgain(ref _block, this, _made)) return;
        var start = list.Count;
        var runs = _runs;
        for (var i = 0; i < _runCount; i += 2) list.AddRange(commands[runs[i]..runs[i + 1]]);
        list.EndBlock(ref _block, this, start, _made);
    }

    // The runs of commands of the tiles within columns c0..c1 of rows r0..r1, as start and end pairs: a row's tiles
    // between two columns stand together, and so do those of rows whose tiles all lie between them.
    private void FindRuns(int c0, int c1, int r0, int r1)
    {
        (_shownC0, _shownC1, _shownR0, _shownR1) = (c0, c1, r0, r1);
        _made++;
        var count = 0;
        for (var r = r0; r <= r1; r++)
        {
            if (_rowStart[r] == _rowStart[r + 1]) continue;
            var first = FirstAtOrAfter(r, c0);
            var past = FirstAtOrAfter(r, c1 + 1);
            if (past <= first) continue;
            if (count > 0 && _runs[count - 1] == first) _runs[count - 1] = past;
            else
            {
                _runs[count++] = first;
                _runs[count++] = past;
            }
        }
        _runCount = count;
    }

    private void SetLayer()
    {
        _layerName = sortingLayer;
        _layer = VirtualScreen.LayerOf(sortingLayer);
        _made++;
        for (var i = 0; i < _commands.Length; i++) _commands[i].Layer = _layer;
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v), -1e8f, 1e8f);

    // The first tile of a row whose column is at least col (col up to the grid's width): from the start of the col's
    // chunk, past the few of that chunk left of it.
    private int FirstAtOrAfter(int row, int col)
    {
        var end = _rowStart[row + 1];
        var k = _chunkStart[row * _chunks + (col >> ChunkShift)];
        while (k < end && _column[k] < col) k++;
        return k;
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
