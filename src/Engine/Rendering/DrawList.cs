namespace Tarvo.Engine.Rendering;

/// Where a draw command's coordinates live.
public enum DrawSpace : byte { World, Screen }

/// What a draw command draws.
public enum DrawKind : byte { Sprite, Rect, Text, Line }

/// One thing to draw this frame. World commands are in world units (y up); screen commands in virtual pixels (y down).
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

    /// Text to draw, and its height in pixels.
    public string? Text;

    /// Text height in virtual pixels; line thickness.
    public float Size;

    /// End point of a line.
    public float X2, Y2;
}

/// The frame's draw commands, sorted by space, layer and order before the host draws them.
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private static readonly Comparer Order = new();

    /// Number of commands.
    public int Count { get; private set; }

    /// The camera the world commands are seen through.
    public CameraView Camera;

    /// Background colour, 0xRRGGBBAA.
    public uint ClearColor = 0x202028FF;

    /// The command at an index.
    public ref DrawCommand this[int index] => ref _items[index];

    /// Removes every command.
    public void Clear() => Count = 0;

    /// Adds a command.
    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = command;
        _items[Count].Sequence = Count;
        Count++;
    }

    /// Sorts the commands into drawing order.
    public void Sort() => Array.Sort(_items, 0, Count, Order);

    private sealed class Comparer : IComparer<DrawCommand>
    {
        public int Compare(DrawCommand a, DrawCommand b)
        {
            if (a.Space != b.Space) return a.Space.CompareTo(b.Space);
            if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            return a.Sequence.CompareTo(b.Sequence);
        }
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
