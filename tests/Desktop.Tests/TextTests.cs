/*
 * Draws text into a real window and judges the result by its pixels. Each test fills the runtime's
 * draw list by hand through AddText, sorts it, opens a window on the runtime and takes a shot,
 * then measures boxes, pixel counts or masks in that picture. Backgrounds are grey where dark
 * outline pixels must stand out and black where only the white letters matter. Positions are in a
 * picture 1280 pixels wide, a width the Span helper relies on.
 */
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;
using static Tarvo.Desktop.Tests.Fixtures;

namespace Tarvo.Desktop.Tests;

/// Text is drawn crisp, lined up in its rectangle, outlined on request, with the Spanish letters the menus use.
[Collection("window")]
public sealed class TextTests
{
    private const uint Grey = 0x808080FF, White = 0xFFFFFFFF;

    /// <summary>
    /// Text borrows fields of the general draw command: PivotX carries the alignment from 0 (left)
    /// to 1 (right), and FlipX carries the outline switch.
    /// </summary>
    private static void AddText(GameRuntime runtime, string text, float x, float y, float w, float h, float size, float align, bool outline = false) =>
        runtime.Draw.AddText(new DrawCommand
        {
            Kind = DrawKind.Text, Space = DrawSpace.Screen, X = x, Y = y, W = w, H = h, Size = size,
            PivotX = align, FlipX = outline, Color = White,
        }, text);

    /// <summary>
    /// Picture colours are 24-bit RGB, unlike the RGBA values given to draw commands, so white here
    /// has six digits. Only full white counts; softened letter edges do not.
    /// </summary>
    private static bool IsWhite(uint c) => c == 0xFFFFFF;

    /// <summary>
    /// Each channel must be under 0x40. The grey background is 0x80 and its blends with white are
    /// lighter still, so only an outline can pass.
    /// </summary>
    private static bool IsDark(uint c) => (c >> 16) < 0x40 && ((c >> 8) & 0xFF) < 0x40 && (c & 0xFF) < 0x40;

    /// <summary>
    /// The point at fraction align of the text's width must fall at the same fraction of the
    /// rectangle. For 0.5 that is the middle, 200 + 400 = 600; for 1 it is the right edge, 1000.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void TextLinesUpInItsRectangleAndIsCentredVertically(float align)
    {
        var runtime = Runtime();
        runtime.Draw.ClearColor = Grey;
        AddText(runtime, "Puntos: 1234", 200, 300, 800, 100, 30, align);
        runtime.Draw.Sort();
        using var host = Open(runtime);

        var box = Shot(host, $"text-align-{align}").Box(IsWhite);

        Assert.NotNull(box);
        var (l, t, r, b) = box.Value;
        // Box edges are inclusive, hence the + 1 in heights and widths.
        Assert.InRange(b - t + 1, 18, 30);
        // The rectangle covers rows 300 to 400, so its middle is 350, with 7 pixels of tolerance.
        Assert.InRange((t + b) / 2f, 343f, 357f);
        Assert.InRange(r - l + 1, 150, 400);
        // Left-aligned text starts at the left edge, centred text centres, right-aligned text ends at the right edge.
        Assert.InRange(l + (r + 1 - l) * align, 200 + 800 * align - 4, 200 + 800 * align + 4);
    }

    [Fact]
    public void OutlinedTextHasADarkRimAndPlainTextHasNone()
    {
        var runtime = Runtime();
        runtime.Draw.ClearColor = Grey;
        AddText(runtime, "VIDAS", 0, 100, 640, 100, 40, 0.5f, outline: true);
        AddText(runtime, "VIDAS", 640, 100, 640, 100, 40, 0.5f);
        runtime.Draw.Sort();
        using var host = Open(runtime);

        var p = Shot(host, "text-outline");

        var outlined = p.Count(0, 100, 640, 200, IsDark);
        Assert.True(outlined > 200, $"only {outlined} dark pixels around the outlined text");
        Assert.Equal(0, p.Count(640, 100, 1280, 200, IsDark));
        // Equal white counts show that the rim neither covers nor thickens the letters themselves.
        Assert.Equal(p.Count(0, 100, 640, 200, IsWhite), p.Count(640, 100, 1280, 200, IsWhite));
    }

    [Fact]
    public void SpanishLettersHaveTheirOwnShapes()
    {
        // Each letter in its own cell; a letter the font lacks would come out as the same '?' as its neighbours.
        const string letters = "ñnÑNáaéeíióoúuüu¿?¡!";
        var runtime = Runtime();
        runtime.Draw.ClearColor = 0x000000FF;
        // Twenty cells of 60 pixels starting at 20 end at 1220, inside the picture. A longer
        // string must keep within 1280.
        for (var i = 0; i < letters.Length; i++)
            AddText(runtime, letters[i].ToString(), 20 + i * 60, 100, 60, 60, 40, 0f);
        runtime.Draw.Sort();
        using var host = Open(runtime);

        var p = Shot(host, "text-spanish");

        var masks = new bool[letters.Length][];
        for (var i = 0; i < letters.Length; i++)
        {
            // Every mask has the same size and the same offset from its letter, so two masks can
            // be compared entry by entry.
            masks[i] = p.Mask(20 + i * 60, 100, 60, 60, IsWhite);
            Assert.True(masks[i].Count(m => m) > 20, $"'{letters[i]}' drew almost nothing");
        }
        // Compares each pair once. The string holds 'u' twice, as neighbour of both 'ú' and 'ü',
        // so equal letters are skipped.
        for (var i = 0; i < letters.Length; i++)
            for (var j = i + 1; j < letters.Length; j++)
                if (letters[i] != letters[j])
                    Assert.False(masks[i].SequenceEqual(masks[j]), $"'{letters[i]}' looks the same as '{letters[j]}'");
    }

    [Fact]
    public void LinesOfATextStackInsideTheRectangle()
    {
        var runtime = Runtime();
        runtime.Draw.ClearColor = 0x000000FF;
        AddText(runtime, "Nivel 1\nCompletado", 0, 0, 1280, 800, 30, 0.5f);
        runtime.Draw.Sort();
        using var host = Open(runtime);

        var p = Shot(host, "text-lines");

        var box = p.Box(IsWhite);
        Assert.NotNull(box);
        var (_, t, _, b) = box.Value;
        Assert.InRange(b - t + 1, 50, 70);
        Assert.InRange((t + b) / 2f, 392f, 408f);
        // Each line is centred on its own: the short first line is narrower than the second.
        var firstRow = p.Mask(0, t, 1280, 25, IsWhite);
        // The bottom edge is inclusive, so b - 24 to b is 25 rows. With a height of at least 50,
        // checked above, the two bands cannot overlap.
        var secondRow = p.Mask(0, b - 24, 1280, 25, IsWhite);
        Assert.True(Width(firstRow) < Width(secondRow));
        Assert.InRange(Centre(firstRow), 632f, 648f);
        Assert.InRange(Centre(secondRow), 632f, 648f);
    }

    private static int Width(bool[] rows)
    {
        var (l, r) = Span(rows);
        return r - l + 1;
    }

    private static float Centre(bool[] rows)
    {
        var (l, r) = Span(rows);
        return (l + r) / 2f;
    }

    /// <summary>
    /// Finds the outermost set columns of a row-by-row mask that must be 1280 wide: index 1290 is
    /// column 10 of the second row. A mask with nothing set gives (int.MaxValue, -1), which is no
    /// usable span, so callers pass rows known to hold text.
    /// </summary>
    private static (int L, int R) Span(bool[] rows)
    {
        int l = int.MaxValue, r = -1;
        for (var i = 0; i < rows.Length; i++)
            if (rows[i])
            {
                l = Math.Min(l, i % 1280);
                r = Math.Max(r, i % 1280);
            }
        return (l, r);
    }
}
