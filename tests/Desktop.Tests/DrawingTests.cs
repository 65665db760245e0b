/*
 * Draw commands are put in the runtime's list, sorted, drawn by a real window and checked by
 * reading pixels from a screenshot. The virtual screen is 1280 x 800 with the camera's position at
 * its centre (640, 400); world y points up while pixel y points down. Colours are written as RGBA
 * but pixels are read back as RGB, which is why expected colours are shifted right by 8 bits.
 */
using Tarvo.Engine.Rendering;
using static Tarvo.Desktop.Tests.Fixtures;

namespace Tarvo.Desktop.Tests;

/// The window draws the frame's list where the camera and the letterbox put it.
[Collection("window")]
public sealed class DrawingTests
{
    private const uint Clear = 0x203040FF;

    [Fact]
    public void WorldSpritesLandWhereTheCameraMapsThemRightWayUpAndMirrored()
    {
        var runtime = Runtime();
        var tex = runtime.Textures.Add(Quarters());
        var d = runtime.Draw;
        d.ClearColor = Clear;
        // A world point lands at x = 640 + (x - 0.5) * 100 and y = 400 - (y - 0.25) * 100, so (1,
        // 0.5) gives (690, 375).
        d.Camera = new CameraView { X = 0.5f, Y = 0.25f, Scale = 100f };
        // Pivot top-left at (1, 0.5): screen (690, 375), 40x40 pixels.
        d.Add(WorldSprite(tex, 4, 4, 1f, 0.5f, 0.4f, 0.4f));
        // Centred pivot at (-1, -0.5), mirrored: centre at screen (490, 475).
        d.Add(WorldSprite(tex, 4, 4, -1f, -0.5f, 0.4f, 0.4f, 0.5f, 0.5f, flip: true));
        // Feet pivot (bottom centre) at (-2, 0), mirrored: the feet stay at screen (390, 425).
        d.Add(WorldSprite(tex, 4, 4, -2f, 0f, 0.4f, 0.4f, 0.25f, 1f, flip: true));
        d.Sort();
        using var host = Open(runtime);

        var p = Shot(host, "world-sprites");

        Assert.Equal((1280, 800), (p.Width, p.Height));
        // The sprite covers x 690 to 729 and y 375 to 414. Samples sit one pixel inside its
        // corners, one per coloured quarter, and the two after them just outside must show the
        // background.
        Assert.Equal(Red >> 8, p.Rgb(691, 376));
        Assert.Equal(Green >> 8, p.Rgb(728, 376));
        Assert.Equal(Blue >> 8, p.Rgb(691, 413));
        Assert.Equal(Yellow >> 8, p.Rgb(728, 413));
        Assert.Equal(Clear >> 8, p.Rgb(689, 376));
        Assert.Equal(Clear >> 8, p.Rgb(730, 414));

        // This sprite covers x 470 to 509 and y 455 to 494. Green and red swap sides while yellow
        // and blue stay below, so the flip is horizontal only.
        Assert.Equal(Green >> 8, p.Rgb(472, 457));
        Assert.Equal(Red >> 8, p.Rgb(508, 457));
        Assert.Equal(Yellow >> 8, p.Rgb(472, 493));
        Assert.Equal(Blue >> 8, p.Rgb(508, 493));

        // A quarter from the left unmirrored is a quarter from the right mirrored: x from 390 - 30 to 390 + 10.
        Assert.Equal(Green >> 8, p.Rgb(361, 386));
        Assert.Equal(Blue >> 8, p.Rgb(399, 424));
        Assert.Equal(Clear >> 8, p.Rgb(358, 400));
        // Without mirroring the pivot as well, the sprite would span 380 to 420 and cover this
        // pixel.
        Assert.Equal(Clear >> 8, p.Rgb(401, 400));
        Assert.Equal(Clear >> 8, p.Rgb(380, 426));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 800, and the spare space is split
    /// evenly. For 1000 x 800 that is 0.78125, giving 1000 x 625 with bars of 87.5 pixels, rounded
    /// down to 87 at the top.
    /// </summary>
    [Theory]
    // window size, virtual screen's rectangle in the window (left, top, width, height)
    [InlineData(1280, 800, 0, 0, 1280, 800)]
    [InlineData(1000, 800, 0, 87, 1000, 625)]
    [InlineData(800, 1000, 0, 250, 800, 500)]
    [InlineData(1280, 640, 128, 0, 1024, 640)]
    public void TheVirtualScreenIsScaledIntoTheWindowWithBlackBars(int ww, int wh, int left, int top, int width, int height)
    {
        var runtime = Runtime();
        runtime.Draw.ClearColor = Clear;
        // A marker in the virtual screen's bottom-right quarter.
        runtime.Draw.Add(ScreenRect(640, 400, 640, 400, Green));
        runtime.Draw.Sort();
        using var host = Open(runtime, ww, wh);

        var p = Shot(host, $"letterbox-{ww}x{wh}");

        Assert.Equal((ww, wh), (p.Width, p.Height));
        int right = left + width, bottom = top + height;
        // Counts pixels that are not black in the top, bottom, left and right bars; a bar of zero
        // size has no pixels and passes.
        Assert.Equal(0, p.Count(0, 0, ww, top, c => c != 0));
        Assert.Equal(0, p.Count(0, bottom, ww, wh, c => c != 0));
        Assert.Equal(0, p.Count(0, 0, left, wh, c => c != 0));
        Assert.Equal(0, p.Count(right, 0, ww, wh, c => c != 0));
        Assert.Equal(Clear >> 8, p.Rgb(left, top));
        // The marker's corner is the middle of the virtual screen. Sampling a little to either
        // side leaves room for odd sizes, such as a height of 625, whose middle falls within a
        // pixel.
        Assert.Equal(Clear >> 8, p.Rgb(left + width / 2 - 2, top + height / 2 - 2));
        Assert.Equal(Green >> 8, p.Rgb(left + width / 2 + 1, top + height / 2 + 1));
        Assert.Equal(Green >> 8, p.Rgb(right - 1, bottom - 1));
    }

    [Fact]
    public void TilesMeetWithoutSeamsAtAnyCameraPosition()
    {
        var runtime = Runtime();
        var tex = runtime.Textures.Add(Solid(16, 16, 0xFFFFFFFF));
        var d = runtime.Draw;
        d.ClearColor = 0x000000FF;
        // At this scale a tile is 0.16 * 93.7 = 14.992 pixels wide, so tile edges fall between
        // whole pixels, where rounding each tile on its own could open gaps.
        d.Camera = new CameraView { X = 0.1234f, Y = -0.0567f, Scale = 93.7f };
        for (var row = 0; row < 6; row++)
            for (var col = 0; col < 12; col++)
                d.Add(WorldSprite(tex, 16, 16, col * 0.16f, -row * 0.16f, 0.16f, 0.16f));
        d.Sort();
        using var host = Open(runtime);

        var p = Shot(host, "tiles");

        var box = p.Box(c => c == 0xFFFFFF);
        Assert.NotNull(box);
        var (l, t, r, b) = box.Value;
        // Box gives inclusive edges and Count takes exclusive ends, hence the + 1. Any background
        // pixel inside the white box would be a seam.
        Assert.Equal(0, p.Count(l, t, r + 1, b + 1, c => c != 0xFFFFFF));
        // 12 x 6 tiles of 0.16 units at 93.7 pixels per unit.
        Assert.InRange(r - l + 1, 179, 181);
        // The full width is 12 * 14.992 = 179.9 pixels and the height 6 * 14.992 = 89.95, with one
        // pixel allowed either way.
        Assert.InRange(b - t + 1, 89, 91);
    }

    [Fact]
    public void LinesRectsAndRotationFollowTheWorldAxes()
    {
        var runtime = Runtime();
        var tex = runtime.Textures.Add(Solid(8, 2, 0xFFFFFFFF));
        var d = runtime.Draw;
        d.ClearColor = 0x000000FF;
        d.Camera = new CameraView { X = 0f, Y = 0f, Scale = 100f };
        d.Add(new DrawCommand { Kind = DrawKind.Line, Space = DrawSpace.World, X = -1f, Y = 1f, X2 = 1f, Y2 = 1f, Size = 0.04f, Color = Green });
        // A bar pivoting at its left end, turned a quarter counter-clockwise: it points up from (0, -1).
        d.Add(WorldSprite(tex, 8, 2, 0f, -1f, 0.4f, 0.1f, 0f, 0.5f, rotation: 90f, color: Red | 0xFF));
        // A world rectangle centred on (3, 0).
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.World, X = 3f, Y = 0f, W = 0.2f, H = 0.1f, PivotX = 0.5f, PivotY = 0.5f, Color = Blue });
        d.Add(new DrawCommand { Kind = DrawKind.Line, Space = DrawSpace.Screen, X = 10f, Y = 790f, X2 = 110f, Y2 = 790f, Size = 2f, Color = Yellow });
        d.Sort();
        using var host = Open(runtime);

        var p = Shot(host, "lines-rotation");

        // The line runs along row 300 from x 540 to 740 and is 0.04 * 100 = 4 pixels thick, so row
        // 305 and column 530 stay black.
        Assert.Equal(Green >> 8, p.Rgb(640, 300));
        Assert.Equal(Green >> 8, p.Rgb(545, 300));
        Assert.Equal(0u, p.Rgb(640, 305));
        Assert.Equal(0u, p.Rgb(530, 300));

        // The bar's pivot is at (640, 500) and it reaches 40 pixels up to 460. A clockwise turn
        // would colour (640, 530), and no turn would colour (670, 500).
        Assert.Equal(Red >> 8, p.Rgb(640, 470));
        Assert.Equal(0u, p.Rgb(640, 530));
        Assert.Equal(0u, p.Rgb(670, 500));

        Assert.Equal(Blue >> 8, p.Rgb(940, 400));
        // The rectangle is 20 x 10 pixels centred on (940, 400); the box includes its last column
        // and row, so it ends at 949 and 404.
        Assert.Equal((930, 395, 949, 404), p.Box(c => c == Blue >> 8));

        Assert.Equal(Yellow >> 8, p.Rgb(60, 790));
    }

    [Fact]
    public void ImagesAddedWhileRunningAreUploadedAndUnknownOnesAreSkipped()
    {
        var log = new List<string>();
        var runtime = Runtime(log);
        var first = runtime.Textures.Add(Solid(2, 2, Red));
        var d = runtime.Draw;
        d.ClearColor = 0x000000FF;
        d.Camera = new CameraView { Scale = 100f };
        d.Add(WorldSprite(first, 2, 2, -1f, 0f, 0.2f, 0.2f));
        d.Sort();
        using var host = Open(runtime);
        Assert.Equal(Red >> 8, Shot(host, "grow-1").Rgb(545, 405));

        // Added after the window has opened, so the image can only appear if drawing picks up new
        // textures.
        var later = runtime.Textures.Add(Solid(2, 2, Green));
        d.Clear();
        d.Add(WorldSprite(first, 2, 2, -1f, 0f, 0.2f, 0.2f));
        d.Add(WorldSprite(later, 2, 2, 1f, 0f, 0.2f, 0.2f));
        // No texture was added under id 99; its place at (640, 400) must stay black and the log
        // must name it, while its neighbours are still drawn.
        d.Add(WorldSprite(99, 2, 2, 0f, 0f, 0.2f, 0.2f));
        d.Sort();
        var p = Shot(host, "grow-2");

        Assert.Equal(Red >> 8, p.Rgb(545, 405));
        Assert.Equal(Green >> 8, p.Rgb(745, 405));
        Assert.Equal(0u, p.Rgb(645, 405));
        Assert.Contains(log, l => l.Contains("image 99"));
    }

    [Fact]
    public void ScreenSpriteIsPlacedByItsTopLeftAndTinted()
    {
        var runtime = Runtime();
        var tex = runtime.Textures.Add(Quarters());
        var d = runtime.Draw;
        d.ClearColor = 0x000000FF;
        // The source rectangle picks the top-right 2 x 2 pixels, the green quarter, and stretches
        // it to 20 x 20.
        d.Add(new DrawCommand { Kind = DrawKind.Sprite, Space = DrawSpace.Screen, TextureId = tex, SrcX = 2, SrcY = 0, SrcW = 2, SrcH = 2, X = 100, Y = 50, W = 20, H = 20, Color = 0xFFFFFFFF });
        d.Add(new DrawCommand { Kind = DrawKind.Sprite, Space = DrawSpace.Screen, TextureId = tex, SrcW = 4, SrcH = 4, X = 200, Y = 50, W = 40, H = 40, Color = 0x808080FF });
        d.Sort();
        using var host = Open(runtime);

        var p = Shot(host, "screen-sprites");

        // The second sprite has a green quarter too, but its tint darkens it, so the exact match
        // finds just the first sprite.
        Assert.Equal((100, 50, 119, 69), p.Box(c => c == Green >> 8));
        // A tint of 0x80 roughly halves the red channel; the mask drops the low four bits of each
        // channel, so small rounding differences do not matter.
        Assert.Equal(0x800000u, p.Rgb(205, 55) & 0xF0F0F0);
    }
}
