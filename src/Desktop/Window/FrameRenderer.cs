using System.Numerics;
using Raylib_cs;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;

namespace Tarvo.Desktop.Window;

/// Draws a frame's draw list into the virtual screen: the world through the camera (y up), then the interface (y down).
internal sealed class FrameRenderer : IDisposable
{
    private TextureCache _textures;
    private TextureLibrary _library;
    private readonly TextPainter _text = new();
    private readonly Log _log;
    private int _missingTexture = -1;

    /// Creates a renderer over the game's images.
    public FrameRenderer(TextureLibrary library, Log log)
    {
        _textures = new TextureCache(library, log);
        _library = library;
        _log = log;
    }

    /// Draws from these images from now on; a new library (content read again while watching) frees the old copies.
    public void Follow(TextureLibrary library)
    {
        if (ReferenceEquals(library, _library)) return;
        _textures.Dispose();
        _textures = new TextureCache(library, _log);
        _library = library;
        _missingTexture = -1;
    }

    /// Uploads these images now (those of a scene that just loaded).
    public void Upload(IReadOnlyList<int> ids) => _textures.Upload(ids);

    /// Whether an image is on the graphics card.
    public bool IsUploaded(int id) => _textures.IsUploaded(id);

    /// How many images are on the graphics card.
    public int Uploaded => _textures.Uploaded;

    /// Draws every command; the render target must already be bound and cleared.
    public void Render(DrawList list)
    {
        var cam = list.Camera;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            var world = c.Space == DrawSpace.World;
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(c, world, cam); break;
                case DrawKind.Rect: DrawRect(c, world, cam); break;
                case DrawKind.Text: DrawText(c, list.TextOf(c), world, cam); break;
                case DrawKind.Line: DrawLine(c, world, cam); break;
            }
        }
    }

    /// The screen position, in virtual pixels, of a world point seen through a camera.
    public static Vector2 WorldToScreen(float x, float y, in CameraView cam) => new(
        (x - cam.X) * cam.Scale + VirtualScreen.Width / 2f,
        VirtualScreen.Height / 2f - (y - cam.Y) * cam.Scale);

    /// Where an unrotated command lands in virtual pixels, with its edges on whole pixels so neighbours meet
    /// without seams. World commands are placed by their pivot; screen commands by their top-left corner.
    public static Rectangle Destination(in DrawCommand c, bool world, in CameraView cam)
    {
        float left, top, w, h;
        if (world)
        {
            var p = WorldToScreen(c.X, c.Y, cam);
            w = c.W * cam.Scale;
            h = c.H * cam.Scale;
            left = p.X - PivotX(c) * w;
            top = p.Y - c.PivotY * h;
        }
        else
        {
            left = c.X;
            top = c.Y;
            w = c.W;
            h = c.H;
        }
        var l = MathF.Round(left);
        var t = MathF.Round(top);
        return new Rectangle(l, t, MathF.Round(left + w) - l, MathF.Round(top + h) - t);
    }

    // A world text is placed and sized like a sprite: its rectangle and letter height are in world units.
    private void DrawText(in DrawCommand c, string? text, bool world, in CameraView cam)
    {
        if (!world)
        {
            _text.Draw(c, text);
            return;
        }
        var r = Destination(c, true, cam);
        var onScreen = c;
        onScreen.X = r.X;
        onScreen.Y = r.Y;
        onScreen.W = r.Width;
        onScreen.H = r.Height;
        onScreen.Size = c.Size * cam.Scale;
        _text.Draw(onScreen, text);
    }

    // A mirrored picture turns about its pivot, so the pivot stays where the object stands.
    private static float PivotX(in DrawCommand c) => c.FlipX && c.Kind == DrawKind.Sprite ? 1f - c.PivotX : c.PivotX;

    private void DrawSprite(in DrawCommand c, bool world, in CameraView cam)
    {
        if (!_textures.TryGet(c.TextureId, out var tex))
        {
            if (_missingTexture != c.TextureId)
            {
                _missingTexture = c.TextureId;
                _log.Warning($"a sprite asks for image {c.TextureId}, which is not loaded; it is not drawn");
            }
            return;
        }
        var src = new Rectangle(c.SrcX, c.SrcY, c.FlipX ? -c.SrcW : c.SrcW, c.SrcH);
        var tint = Colors.From(c.Color);
        if (c.Rotation == 0f)
        {
            Raylib.DrawTexturePro(tex, src, Destination(c, world, cam), Vector2.Zero, 0f, tint);
            return;
        }
        Place(c, world, cam, out var dst, out var origin);
        Raylib.DrawTexturePro(tex, src, dst, origin, -c.Rotation, tint);
    }

    private static void DrawRect(in DrawCommand c, bool world, in CameraView cam)
    {
        var tint = Colors.From(c.Color);
        if (c.Rotation == 0f)
        {
            Raylib.DrawRectangleRec(Destination(c, world, cam), tint);
            return;
        }
        Place(c, world, cam, out var dst, out var origin);
        Raylib.DrawRectanglePro(dst, origin, -c.Rotation, tint);
    }

    // A rotated command turns about its pivot (counter-clockwise as seen on screen, in both spaces).
    private static void Place(in DrawCommand c, bool world, in CameraView cam, out Rectangle dst, out Vector2 origin)
    {
        float w = world ? c.W * cam.Scale : c.W, h = world ? c.H * cam.Scale : c.H;
        var px = (world ? PivotX(c) : c.PivotX) * w;
        var py = c.PivotY * h;
        var p = world ? WorldToScreen(c.X, c.Y, cam) : new Vector2(c.X + px, c.Y + py);
        dst = new Rectangle(MathF.Round(p.X), MathF.Round(p.Y), w, h);
        origin = new Vector2(px, py);
    }

    private static void DrawLine(in DrawCommand c, bool world, in CameraView cam)
    {
        var a = world ? WorldToScreen(c.X, c.Y, cam) : new Vector2(c.X, c.Y);
        var b = world ? WorldToScreen(c.X2, c.Y2, cam) : new Vector2(c.X2, c.Y2);
        var thick = MathF.Max(1f, world ? c.Size * cam.Scale : c.Size);
        Raylib.DrawLineEx(a, b, thick, Colors.From(c.Color));
    }

    /// Frees the uploaded images.
    public void Dispose() => _textures.Dispose();
}
