using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// Draws a framed sprite stretched over a rectangle: corners keep their size, edges and middle stretch.
internal static class NineSlice
{
    /// Interface art is drawn at three virtual pixels per art pixel.
    public const float ArtScale = 3f;

    /// Adds the nine pieces of <paramref name="s"/> over the rectangle; <paramref name="border"/> is in art pixels.
    public static void Add(DrawList list, Sprite s, float left, float top, float w, float h, int border, uint tint, int layer, int order)
    {
        var b = Math.Min(border, Math.Min(s.Width, s.Height) / 2);
        var db = Math.Min(b * ArtScale, Math.Min(w, h) / 2f);
        Span<int> sx = stackalloc int[] { 0, b, s.Width - b, s.Width };
        Span<int> sy = stackalloc int[] { 0, b, s.Height - b, s.Height };
        Span<float> dx = stackalloc float[] { left, left + db, left + w - db, left + w };
        Span<float> dy = stackalloc float[] { top, top + db, top + h - db, top + h };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var srcW = sx[col + 1] - sx[col];
            var srcH = sy[row + 1] - sy[row];
            var dstW = dx[col + 1] - dx[col];
            var dstH = dy[row + 1] - dy[row];
            if (srcW <= 0 || srcH <= 0 || dstW <= 0f || dstH <= 0f) continue;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Space = DrawSpace.Screen, Layer = layer, Order = order,
                TextureId = s.TextureId, SrcX = s.X + sx[col], SrcY = s.Y + sy[row], SrcW = srcW, SrcH = srcH,
                X = dx[col], Y = dy[row], W = dstW, H = dstH, Color = tint,
            });
        }
    }
}
