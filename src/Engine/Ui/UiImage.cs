using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// A picture or a plain coloured rectangle on the interface; the fill fraction shows only part of it, from the left.
public sealed class UiImage : UiElement
{
    /// The picture; none draws a plain rectangle of <see cref="color"/>.
    public Sprite? sprite;

    /// Colour or tint, 0xRRGGBBAA.
    public uint color = 0xFFFFFFFF;

    /// Portion shown, from 0 (nothing) to 1 (all), filling from the left.
    public float fillAmount = 1f;

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var r = Rect;
        var cmd = new DrawCommand
        {
            Kind = sprite is null ? DrawKind.Rect : DrawKind.Sprite, Space = DrawSpace.Screen, Layer = order,
            Order = sequenceOrder, X = r.Left, Y = r.Top, W = r.Width * fill, H = r.Height, Color = color,
        };
        if (sprite is { } s)
        {
            cmd.TextureId = s.TextureId;
            cmd.SrcX = s.X;
            cmd.SrcY = s.Y;
            cmd.SrcW = Math.Max(1, (int)MathF.Round(s.Width * fill));
            cmd.SrcH = s.Height;
        }
        list.Add(cmd);
    }
}
