using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// Draws a sprite at its object's position. Disabling it hides the picture; the flip mirrors it left to right.
public sealed class SpriteRenderer : Component, IDrawable
{
    /// The picture.
    public Sprite? sprite;

    /// Mirrored left to right (a character facing left).
    public bool flipX;

    /// Sorting layer by name ("Background", "Tiles", "Player", ...).
    public string sortingLayer = "Default";

    /// Order within the layer; higher draws in front.
    public int orderInLayer;

    /// Tint, 0xRRGGBBAA.
    public uint color = 0xFFFFFFFF;

    /// Repeat the picture over an area of this size in world units (0: draw it once).
    public float tileWidth, tileHeight;

    /// Size multiplier of a picture drawn once: big pictures can be drawn with few art pixels, each shown as a
    /// block of screen pixels.
    public float scale = 1f;

    /// How much of the camera's sideways move the picture follows: 0 stays in the world, 0.5 follows half (a far
    /// layer moving slower than the ground), 1 stays on the screen. The picture stands where it is placed while the
    /// view's left edge is at the picture's point.
    public float parallax;

    /// The same up and down: how much of the camera's vertical move the picture follows (the picture stands where it
    /// is placed while the view's top edge is at its point). Both at 1 pin a backdrop to the screen.
    public float parallaxY;

    // The layer's name its index was looked up for: a recycled copy keeps both, the name being the template's own
    // text again unless its last life set another.
    [KeepOnRecycle] private string? _layerName;
    [KeepOnRecycle] private int _layer;

    // The pieces of a repeated picture the last frame's list got and what they were made from, so that a frame that
    // draws the same pieces keeps them where they lie and only moves them (a far layer follows the camera a little
    // every frame).
    internal struct PieceBlock
    {
        public DrawBlock Block;
        public long Made;
        public Sprite? Sprite;
        public int Layer, Order, C0, C1, R0, R1;
        public uint Color;
        public float X, Y;
    }

    private PieceBlock _pieces;

    /// The index of the sorting layer, looked up again only when the layer's name is set to another one.
    private int Layer
    {
        get
        {
            if (!ReferenceEquals(_layerName, sortingLayer))
            {
                _layerName = sortingLayer;
                _layer = VirtualScreen.LayerOf(sortingLayer);
            }
            return _layer;
        }
    }

    /// Draws the sprite into the frame's draw list, unless it lies wholly outside the camera's view.
    public void AddTo(DrawList list)
    {
        var s = sprite;
        if (s is null) return;
        Object.WorldPose(out var p, out var rotation);
        if (parallax != 0f || parallaxY != 0f)
        {
            var camera = list.Camera;
            if (camera.Scale > 0f)
            {
                p.X += (camera.X - VirtualScreen.Width / camera.Scale / 2f - p.X) * parallax;
                p.Y += (camera.Y + VirtualScreen.Height / camera.Scale / 2f - p.Y) * parallaxY;
            }
        }
        if (tileWidth > 0f && tileHeight > 0f)
        {
            AddTiled(list, s, p.X, p.Y, Layer, list.View);
            return;
        }
        // However the sprite turns around its pivot, it stays within its reach of it; most sprites are left out by
        // this test alone. A sprite drawn at its own size (most are) takes its size in world units as it is.
        var one = scale == 1f;
        var reach = one ? s.Reach : (MathF.Abs(s.Width) + MathF.Abs(s.Height)) * MathF.Abs(scale) * (1.01f / Sprite.PixelsPerUnit);
        if (!list.View.Touches(p.X - reach, p.Y - reach, p.X + reach, p.Y + reach)) return;
        ref var c = ref list.Push(DrawSpace.World, Layer, orderInLayer);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref c)) return;
        c.Kind = DrawKind.Sprite;
        c.FlipX = flipX;
        c.TextureId = s.TextureId;
        c.SrcX = s.X;
        c.SrcY = s.Y;
        c.SrcW = s.Width;
        c.SrcH = s.Height;
        c.X = p.X;
        c.Y = p.Y;
        c.W = one ? s.UnitWidth : s.Width * scale / Sprite.PixelsPerUnit;
        c.H = one ? s.UnitHeight : s.Height * scale / Sprite.PixelsPerUnit;
        c.PivotX = s.PivotFractionX;
        c.PivotY = s.PivotFractionY;
        c.Rotation = rotation;
        c.Color = color;
    }

    private void AddTiled(DrawList list, Sprite s, float x, float y, int layer, in ViewBox view)
    {
        var w = s.UnitWidth;
        var h = s.UnitHeight;
        if (!view.Touches(x, y - tileHeight - h, x + tileWidth + w, y + h)) return;
        // A piece is in view when its column is across from the view and its row beside it: the columns and rows that
        // pass the view box's tests are found once, starting near the view's edges, and every piece between is drawn.
        int columns = Pieces(tileWidth, w), rows = Pieces(tileHeight, h);
        int c0 = 0, c1 = columns - 1, r0 = 0, r1 = rows - 1;
        if (!view.ShowsAll)
        {
            c0 = Math.Clamp(Index((view.Left - x) / w), 0, columns);
            while (c0 > 0 && x + (c0 - 1) * w + w >= view.Left) c0--;
            while (c0 < columns && !(x + c0 * w + w >= view.Left)) c0++;
            c1 = Math.Clamp(Index((view.Right - x) / w), -1, columns - 1);
            while (c1 < columns - 1 && x + (c1 + 1) * w <= view.Right) c1++;
            while (c1 >= 0 && !(x + c1 * w <= view.Right)) c1--;
            r0 = Math.Clamp(Index((y - view.Top) / h), 0, rows);
            while (r0 > 0 && y - (r0 - 1) * h - h <= view.Top) r0--;
            while (r0 < rows && !(y - r0 * h - h <= view.Top)) r0++;
            r1 = Math.Clamp(Index((y - view.Bottom) / h), -1, rows - 1);
            while (r1 < rows - 1 && y - (r1 + 1) * h >= view.Bottom) r1++;
            while (r1 >= 0 && !(y - r1 * h >= view.Bottom)) r1--;
        }
        if (c1 < c0 || r1 < r0) return;
        ref var kept = ref _pieces;
        if (!ReferenceEquals(kept.Sprite, s) || kept.Layer != layer || kept.Order != orderInLayer || kept.Color != color ||
            kept.C0 != c0 || kept.C1 != c1 || kept.R0 != r0 || kept.R1 != r1)
        {
            kept.Made++;
            (kept.Sprite, kept.Layer, kept.Order, kept.Color) = (s, layer, orderInLayer, color);
            (kept.C0, kept.C1, kept.R0, kept.R1) = (c0, c1, r0, r1);
        }
        if (list.AddAgain(ref kept.Block, this, kept.Made, out var pieces))
        {
            // The same pieces: each is put where this frame's picture has it, as adding it would, unless the picture
            // stands where it stood.
            if (x == kept.X && y == kept.Y) return;
            (kept.X, kept.Y) = (x, y);
            var k = 0;
            for (var r = r0; r <= r1; r++)
            {
                var py = y - r * h;
                for (var c = c0; c <= c1 && k < pieces.Length; c++, k++)
                {
                    ref var p = ref pieces[k];
                    p.X = x + c * w;
                    p.Y = py;
                }
            }
            return;
        }
        var start = list.Count;
        (kept.X, kept.Y) = (x, y);
        var piece = new DrawCommand
        {
            Kind = DrawKind.Sprite, Space = DrawSpace.World, Layer = layer, Order = orderInLayer,
            TextureId = s.TextureId, SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
            W = w, H = h, PivotX = 0f, PivotY = 0f, Color = color,
        };
        for (var r = r0; r <= r1; r++)
        {
            piece.Y = y - r * h;
            list.AddRow(piece, x, w, c0, c1 - c0 + 1);
        }
        list.EndBlock(ref kept.Block, this, start, kept.Made);
    }

    // How many pieces of a size cover a length: as many as start before its end (less a hair, so that a length of
    // whole pieces gets no sliver of one more).
    private static int Pieces(float length, float size)
    {
        if (!(size > 0f) || !(length > 1e-4f)) return 0;
        var n = (int)MathF.Min(MathF.Ceiling((length - 1e-4f) / size), 1e7f);
        while (n > 0 && (n - 1) * size >= length - 1e-4f) n--;
        while (n * size < length - 1e-4f) n++;
        return n;
    }

    private static int Index(float v) => (int)Math.Clamp(MathF.Floor(v), -1e8f, 1e8f);
}
