namespace Tarvo.Engine.Rendering;

/// Where a draw command's coordinates live.
public enum DrawSpace : byte { World, Screen }

/// What a draw command draws.
public enum DrawKind : byte { Sprite, Rect, Text, Line }

/// One thing to draw this frame. World commands are in world units (y up); screen commands in virtual pixels (y down).
/// <remarks>Only numbers, so that a command is copied as plain memory; a text command's string is kept by the list
/// beside it (<see cref="DrawList.AddText"/>, <see cref="DrawList.TextOf"/>).</remarks>
public struct DrawCommand
{
    /// What to draw.
    public DrawKind Kind;

    /// Which coordinates.
    public DrawSpace Space;

    /// Mirror the sprite left to right.
    public bool FlipX;

    /// Sorting layer, then order within the layer; lower draws first.
    public int Layer, Order;

    /// Insertion number, to keep equal keys in submission order.
    public int Sequence;

    /// Texture of a sprite.
    public int TextureId;

    /// Source region of a sprite, in texture pixels.
    public int SrcX, SrcY, SrcW, SrcH;

    /// Destination: top-left corner (screen) or pivot position (world), and size in the command's units.
    public float X, Y, W, H;

    /// Pivot inside the destination, as a fraction of its size from the top-left.
    public float PivotX, PivotY;

    /// Rotation in degrees (counter-clockwise in the world).
    public float Rotation;

    /// Colour as 0xRRGGBBAA (tint for sprites).
    public uint Color;

    /// Text height in virtual pixels; line thickness.
    public float Size;

    /// End point of a line.
    public float X2, Y2;
}

/// The frame's draw commands, sorted by space, layer, order and submission before the host draws them.
/// <remarks>Each command gets one integer key when it is added (space, layer, order, sequence, from the most
/// significant bits down), and sorting sorts the keys alone: no comparer, no boxing, nothing allocated. The indexer
/// reads the commands in key order once sorted, in submission order before. Layers near zero (the sorting layers,
/// interface orders) have a place of the key each; layers far from it (the screen's top layers: the death flash, the
/// advert, the problem banner) get theirs by rank among the far layers the list has seen, so every layer keeps its
/// order however far apart they lie.</remarks>
public sealed partial class DrawList
{
    private const int SequenceBits = 24, OrderBits = 23, LayerBits = 16;
    private const ulong SequenceMask = (1UL << SequenceBits) - 1;
    private DrawCommand[] _items;
    private ulong[] _keys;
    private string?[] _texts;
    // The far layers seen so far, below and above the near ones, in order; a key holds a far layer's rank among them.
    private int[] _farBelow = [], _farAbove = [];
    private int _belowCount, _aboveCount;
    // Set when a far layer came in between two known ones this frame: the keys made before then are made again.
    private bool _rekey;
    // The keys sorted into (taking the keys' place after each sort), and the runs of keys of one space, layer and
    // order found while sorting: each run's key and where it starts.
    private ulong[] _sortedKeys, _runKeys;
    private int[] _runStart;
    private CameraView _camera;
    private ViewBox _view = new(default);

    /// A list with room for a number of commands before it grows.
    public DrawList(int capacity = 256)
    {
        capacity = Math.Clamp(capacity, 1, (int)SequenceMask + 1);
        _items = new DrawCommand[capacity];
        _keys = new ulong[capacity];
        _texts = new string?[capacity];
        _blockKeys = new ulong[capacity];
        _sortedKeys = new ulong[capacity];
        _runKeys = new ulong[capacity + 1];
        _runStart = new int[capacity + 1];
    }

    /// Number of commands.
    public int Count { get; private set; }

    /// The camera the world commands are seen through.
    public CameraView Camera
    {
        get => _camera;
        set
        {
            _camera = value;
            _view = new ViewBox(value);
        }
    }

    /// The part of the world the camera shows, for leaving out what lies outside it.
    public ViewBox View => _view;

    /// Background colour, 0xRRGGBBAA.
    public uint ClearColor = 0x202028FF;

    /// The command at an index, in drawing order once sorted.
    public ref readonly DrawCommand this[int index] => ref _items[(int)(_keys[index] & SequenceMask)];

    /// The command added at an index (submission order, whether sorted or not), to adjust it after adding.
    public ref DrawCommand Added(int index)
    {
        Touch(index);
        return ref _items[index];
    }

    /// The text of a text command of this list (null for any other command).
    /// <remarks>Only text commands clear their place in the texts when added, so what other commands' places hold is
    /// never read.</remarks>
    public string? TextOf(in DrawCommand command) =>
        command.Kind == DrawKind.Text && (uint)command.Sequence < (uint)Count ? _texts[command.Sequence] : null;

    /// Removes every command.
    public void Clear()
    {
        Count = 0;
        NextFilling();
    }

    /// Adds a command.
    public void Add(in DrawCommand command)
    {
        var n = Count;
        if ((uint)n >= (uint)_items.Length && !Grow(n + 1)) return;
        ref var slot = ref _items[n];
        slot = command;
        slot.Sequence = n;
        _keys[n] = KeyOf(command.Space, command.Layer, command.Order, n);
        if (command.Kind == DrawKind.Text) _texts[n] = null;
        Count = n + 1;
    }

    /// Adds a command of a space, layer and order and gives it to be filled in place, every field cleared but those
    /// three and its sequence (cheaper than making a command and copying it in); null when the list is full.
    internal ref DrawCommand Push(DrawSpace space, int layer, int order)
    {
        var n = Count;
        if ((uint)n >= (uint)_items.Length && !Grow(n + 1)) return ref System.Runtime.CompilerServices.Unsafe.NullRef<DrawCommand>();
        ref var slot = ref _items[n];
        slot = default;
        slot.Space = space;
        slot.Layer = layer;
        slot.Order = order;
        slot.Sequence = n;
        _keys[n] = KeyOf(space, layer, order, n);
        _texts[n] = null;
        Count = n + 1;
        return ref slot;
    }

    /// Adds a text command with its text.
    public void AddText(in DrawCommand command, string text)
    {
        var n = Count;
        Add(command);
        if (Count > n) _texts[n] = text;
    }

    // Makes room for a number of commands, up to as many as the sequence can number.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool Grow(int needed)
    {
        if (needed > (int)SequenceMask + 1) return false;
        var size = Math.Min(Math.Max(needed, _items.Length * 2), (int)SequenceMask + 1);
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _texts, size);
        Array.Resize(ref _blockKeys, size);
        Array.Resize(ref _sortedKeys, size);
        Array.Resize(ref _runKeys, size + 1);
        Array.Resize(ref _runStart, size + 1);
        return true;
    }

    /// Adds a row of copies of a piece, as if each were added in turn: copy <c>i</c> stands at
    /// <c>x + (first + i) * step</c> across and at the piece's own height (a repeated picture's row of pieces).
    public void AddRow(in DrawCommand piece, float x, float step, int first, int count)
    {
        var n = Count;
        var room = Math.Min(count, (int)SequenceMask + 1 - n);
        if (room <= 0 || (n + room > _items.Length && !Grow(n + room))) return;
        var prefix = KeyOf(piece.Space, piece.Layer, piece.Order, 0);
        var items = _items.AsSpan(n, room);
        var keys = _keys.AsSpan(n, room);
        for (var i = 0; i < items.Length; i++)
        {
            ref var c = ref items[i];
            c = piece;
            c.Sequence = n + i;
            c.X = x + (first + i) * step;
            keys[i] = prefix | (uint)(n + i);
        }
        if (piece.Kind == DrawKind.Text) _texts.AsSpan(n, room).Clear();
        Count = n + room;
    }

    /// Adds commands made beforehand (a tile grid's row), as if each were added in turn.
    public void AddRange(ReadOnlySpan<DrawCommand> commands)
    {
        var n = Count;
        var room = Math.Min(commands.Length, (int)SequenceMask + 1 - n);
        if (room <= 0 || (n + room > _items.Length && !Grow(n + room))) return;
        commands[..room].CopyTo(_items.AsSpan(n));
        // Neighbours in a run mostly share space, layer and order, so the upper part of the key is reused between them.
        var items = _items.AsSpan(n, room);
        var keys = _keys.AsSpan(n, room);
        var prefix = 0UL;
        DrawSpace space = default;
        int layer = 0, order = 0;
        var known = false;
        for (var i = 0; i < items.Length; i++)
        {
            ref var c = ref items[i];
            c.Sequence = n + i;
            if (!known || c.Space != space || c.Layer != layer || c.Order != order)
            {
                (space, layer, order, known) = (c.Space, c.Layer, c.Order, true);
                prefix = KeyOf(space, layer, order, 0);
            }
            keys[i] = prefix | (uint)(n + i);
            if (c.Kind == DrawKind.Text) _texts[n + i] = null;
        }
        Count = n + room;
    }

    /// Sorts the commands into drawing order.
    /// <remarks>A frame's commands come in runs of one space, layer and order (each drawable's commands together, a
    /// tile grid's tiles, the sprites of one layer one after another), each run in submission order already, so the
    /// runs alone are sorted (by their space, layer and order, then by where they stand, which keeps equal ones in
    /// submission order) and the keys copied out run by run: the cost is a look at each key and a copy of it, whatever
    /// order the drawables came in.</remarks>
    public void Sort()
    {
        var keys = _keys;
        var n = Count;
        if (_rekey)
        {
            _rekey = false;
            for (var i = 0; i < n; i++) keys[i] = KeyOf(_items[i].Space, _items[i].Layer, _items[i].Order, i);
            KeysRemade();
        }
        // Each key's sequence is its place before sorting, so a run's keys already stand in order.
        var runKeys = _runKeys;
        var runStart = _runStart;
        var runs = 0;
        var last = 0UL;
        var outOfOrder = false;
        for (var i = 0; i < n; i++)
        {
            var prefix = keys[i] & ~SequenceMask;
            if (runs > 0 && prefix == last) continue;
            if (runs > 0 && prefix < last) outOfOrder = true;
            runKeys[runs] = prefix | (uint)runs;
            runStart[runs] = i;
            runs++;
            last = prefix;
        }
        if (!outOfOrder) return;
        runStart[runs] = n;
        SortRuns(runKeys, runs);
        var sorted = _sortedKeys.AsSpan(0, n);
        var at = 0;
        for (var k = 0; k < runs; k++)
        {
            var r = (int)(runKeys[k] & SequenceMask);
            var from = runStart[r];
            var length = runStart[r + 1] - from;
            keys.AsSpan(from, length).CopyTo(sorted[at..]);
            at += length;
        }
        (_keys, _sortedKeys) = (_sortedKeys, _keys);
    }

    // Sorts the runs' keys (space, layer and order, then the run's number): one by one while few are out of place, as
    // a frame's runs mostly are, else by a general sort.
    private static void SortRuns(ulong[] runKeys, int runs)
    {
        var budget = 4L * runs + 64;
        for (var i = 1; i < runs; i++)
        {
            var key = runKeys[i];
            if (runKeys[i - 1] <= key) continue;
            var j = i - 1;
            while (j >= 0 && runKeys[j] > key)
            {
                runKeys[j + 1] = runKeys[j];
                j--;
            }
            runKeys[j + 1] = key;
            budget -= i - j;
            if (budget < 0)
            {
                Array.Sort(runKeys, 0, runs);
                return;
            }
        }
    }

    /// The sort key: space, then the layer's place, then order (biased so that negative values sort first and
    /// clamped to its bits), then the sequence number, which also finds the command again.
    private ulong KeyOf(DrawSpace space, int layer, int order, int sequence) =>
        ((ulong)space << (LayerBits + OrderBits + SequenceBits)) |
        (LayerPlace(layer) << (OrderBits + SequenceBits)) |
        (Biased(order, OrderBits) << SequenceBits) |
        ((ulong)sequence & SequenceMask);

    // A quarter of the layer field's places for the far layers below, half for the near ones, a quarter for those above.
    private const int NearLayers = 1 << (LayerBits - 2);

    /// Where a layer sorts: near layers each at their own place, far ones at their rank among the far layers seen.
    private ulong LayerPlace(int layer) =>
        (uint)(layer + NearLayers) < 2u * NearLayers ? (ulong)(layer + 2 * NearLayers) : FarPlace(layer);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private ulong FarPlace(int layer) => layer > 0
        ? (ulong)(3 * NearLayers + Rank(ref _farAbove, ref _aboveCount, layer))
        : (ulong)Rank(ref _farBelow, ref _belowCount, layer);

    // A far layer's rank among those seen; a new one is put in its place (the first frame it is drawn), and when it
    // moves others up the frame's keys are made again before sorting. Past a quarter of the field's places (more far
    // layers than any game has) a new one shares the place next to it.
    private int Rank(ref int[] seen, ref int count, int layer)
    {
        var i = Array.BinarySearch(seen, 0, count, layer);
        if (i >= 0) return i;
        i = ~i;
        if (count == NearLayers) return Math.Min(i, NearLayers - 1);
        if (count == seen.Length) Array.Resize(ref seen, Math.Max(8, count * 2));
        Array.Copy(seen, i, seen, i + 1, count - i);
        seen[i] = layer;
        count++;
        if (i < count - 1) _rekey = true;
        return i;
    }

    private static ulong Biased(int value, int bits)
    {
        var half = 1L << (bits - 1);
        return (ulong)(Math.Clamp(value, -half, half - 1) + half);
    }
}

/// Where the world camera looks: its centre in world units and its scale in virtual pixels per world unit.
public struct CameraView
{
    /// Centre of the view in world units.
    public float X, Y;

    /// Virtual pixels per world unit.
    public float Scale;
}

/// The part of the world a camera view shows, with a margin of an eighth of the view on every side (for whatever the
/// host adds to the view, such as a shake); what lies wholly outside it need not be drawn.
public readonly struct ViewBox
{
    private readonly float _left, _right, _bottom, _top;
    private readonly bool _all;

    /// The box of a view; a view without a scale shows everything.
    public ViewBox(CameraView view)
    {
        _all = !(view.Scale > 0f);
        var halfW = VirtualScreen.Width / view.Scale * 0.5f * 1.25f;
        var halfH = VirtualScreen.Height / view.Scale * 0.5f * 1.25f;
        _left = view.X - halfW;
        _right = view.X + halfW;
        _bottom = view.Y - halfH;
        _top = view.Y + halfH;
    }

    /// Whether the view shows everything (no scale).
    public bool ShowsAll => _all;

    /// The box's edges in world units.
    public float Left => _left;
    public float Right => _right;
    public float Bottom => _bottom;
    public float Top => _top;

    /// Whether a world rectangle overlaps the box.
    public bool Touches(float minX, float minY, float maxX, float maxY) =>
        _all || (maxX >= _left && minX <= _right && maxY >= _bottom && minY <= _top);
}
