using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// Draws a sprite at its object's position. Disabling it hides the picture; the flip mirrors it left to right.
public sealed class SpriteRenderer : Component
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

    /// Draws the sprite into the frame's draw list.
    internal void AddTo(DrawList list)
    {
        var s = sprite;
        if (s is null) return;
        var p = Object.Position;
        var layer = VirtualScreen.LayerOf(sortingLayer);
        if (tileWidth > 0f && tileHeight > 0f)
        {
            AddTiled(list, s, p.X, p.Y, layer);
            return;
        }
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
            W = s.Width * scale / Sprite.PixelsPerUnit, H = s.Height * scale / Sprite.PixelsPerUnit,
            PivotX = s.PivotX / s.Width, PivotY = s.PivotY / s.Height,
            Rotation = Object.Rotation,
            Color = color,
        });
    }

    private void AddTiled(DrawList list, Sprite s, float x, float y, int layer)
    {
        var w = s.Width / Sprite.PixelsPerUnit;
        var h = s.Height / Sprite.PixelsPerUnit;
        for (var ty = 0f; ty < tileHeight - 1e-4f; ty += h)
            for (var tx = 0f; tx < tileWidth - 1e-4f; tx += w)
                list.Add(new DrawCommand
                {
                    Kind = DrawKind.Sprite, Space = DrawSpace.World, Layer = layer, Order = orderInLayer,
                    TextureId = s.TextureId, SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height,
                    X = x + tx, Y = y - ty, W = w, H = h, PivotX = 0f, PivotY = 0f, Color = color,
                });
    }
}
