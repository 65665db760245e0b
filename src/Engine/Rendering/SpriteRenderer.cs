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

    private string? _layerName;
    private int _layer;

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
        var p = Object.Position;
        var layer = Layer;
        var view = new ViewBox(list.Camera);
        if ((parallax != 0f || parallaxY != 0f) && list.Camera.Scale > 0f)
        {
            p.X += (list.Camera.X - VirtualScreen.Width / list.Camera.Scale / 2f - p.X) * parallax;
            p.Y += (list.Camera.Y + VirtualScreen.Height / list.Camera.Scale / 2f - p.Y) * parallaxY;
        }
        if (tileWidth > 0f && tileHeight > 0f)
        {
            AddTiled(list, s, p.X, p.Y, layer, view);
            return;
        }
        var w = s.Width * scale / Sprite.PixelsPerUnit;
        var h = s.Height * scale / Sprite.PixelsPerUnit;
        // However the sprite turns around its pivot, it stays within w + h of it.
        var reach = MathF.Abs(w) + MathF.Abs(h);
        if (!view.Touches(p.X - reach, p.Y - reach, p.X + reach, p.Y + reach)) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Space = DrawSpace.World,
            FlipX = flipX,
            Layer = layer,
            Order = orderInLayer,
            TextureId = s.TextureId,
            SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
            X = p.X, Y = p.Y,
            W = w, H = h,
            PivotX = s.PivotX / s.Width, PivotY = s.PivotY / s.Height,
            Rotation = Object.Rotation,
            Color = color,
        });
    }

    private void AddTiled(DrawList list, Sprite s, float x, float y, int layer, ViewBox view)
    {
        var w = s.Width / Sprite.PixelsPerUnit;
        var h = s.Height / Sprite.PixelsPerUnit;
        if (!view.Touches(x, y - tileHeight - h, x + tileWidth + w, y + h)) return;
        for (var ty = 0f; ty < tileHeight - 1e-4f; ty += h)
            for (var tx = 0f; tx < tileWidth - 1e-4f; tx += w)
            {
                if (!view.Touches(x + tx, y - ty - h, x + tx + w, y - ty)) continue;
                list.Add(new DrawCommand
                {
                    Kind = DrawKind.Sprite, Space = DrawSpace.World, Layer = layer, Order = orderInLayer,
                    TextureId = s.TextureId, SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
                    X = x + tx, Y = y - ty, W = w, H = h, PivotX = 0f, PivotY = 0f, Color = color,
                });
            }
    }
}
