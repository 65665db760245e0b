/*
 * Lets a DrawnLine add itself to an empty DrawList and checks the resulting commands: one for each
 * piece between neighbouring points, as a plain line or as a stretched sprite.
 */
using System.Numerics;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Tests.Core;

public class DrawnLineTests
{
    private static DrawList Draw(DrawnLine line)
    {
        var list = new DrawList();
        line.AddTo(list);
        return list;
    }

    [Fact]
    public void Each_piece_between_two_points_is_drawn_with_the_lines_width_colour_layer_and_order()
    {
        // The second and third points are equal, so four points give three pieces, of which the
        // one without length is not drawn.
        var line = new DrawnLine { points = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 2, 0) }, width = 0.1f, color = 0x112233FF, sortingLayer = "Foreground", sortingOrder = 3 };
        var list = Draw(line);
        Assert.Equal(2, list.Count);
        Assert.Equal((DrawKind.Line, 0f, 0f, 1f, 0f), (list[0].Kind, list[0].X, list[0].Y, list[0].X2, list[0].Y2));
        Assert.Equal((1f, 0f, 1f, 2f), (list[1].X, list[1].Y, list[1].X2, list[1].Y2));
        Assert.All(new[] { list[0], list[1] }, c =>
        {
            Assert.Equal((0.1f, 0x112233FFu, 3, DrawSpace.World), (c.Size, c.Color, c.Order, c.Space));
            Assert.Equal(VirtualScreen.LayerOf("Foreground"), c.Layer);
        });
        Assert.True(VirtualScreen.LayerOf("Foreground") > VirtualScreen.LayerOf("Player"));
    }

    [Fact]
    public void A_picture_is_stretched_along_the_piece_and_turned_to_it()
    {
        var s = new Sprite("band:0", 4, 0, 0, 8, 2, 4, 1);
        var line = new DrawnLine { points = new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0) }, width = 0.2f, sprite = s };
        var c = Draw(line)[0];
        // The piece from (0, 0) to (0, 2) puts the sprite's centre at (0, 1). Its length 2 becomes
        // the width, the line's width 0.2 becomes the height, and pointing straight up gives 90
        // degrees.
        Assert.Equal((DrawKind.Sprite, 4, 0f, 1f, 2f, 0.2f, 90f), (c.Kind, c.TextureId, c.X, c.Y, c.W, c.H, c.Rotation));
    }

    /// <summary>
    /// A new line has two points that coincide and draws nothing. Moving either one makes a single
    /// piece; reading an index outside gives zero.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Points_are_set_by_index_and_an_index_outside_changes_nothing(int index, bool inside)
    {
        var line = new DrawnLine();
        line.SetPosition(index, new Vector3(5, 6, 0));
        Assert.Equal(inside ? new Vector3(5, 6, 0) : Vector3.Zero, line.GetPosition(index));
        Assert.Equal(inside ? 1 : 0, line.points.Count(p => p == new Vector3(5, 6, 0)));
        Assert.Equal(inside ? 1 : 0, Draw(line).Count);
    }
}
