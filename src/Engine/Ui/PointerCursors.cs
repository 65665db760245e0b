using System.Numerics;
using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// <summary>Gives every player a cursor on this screen and draws them, each in its player's colour.</summary>
/// <remarks>While active: a cursor per plugged-in pad (left stick, south button) and up to two on the keyboard
/// (player 1 W A S D + left shift, player 2 arrow keys + right shift), starting at <see cref="starts"/>. A cursor is a
/// square ring with its player's number beside it, filled while pressed. The mouse and fingers are drawn by the
/// system, not here. Its own rectangle is unused.</remarks>
public sealed class PointerCursors : UiElement
{
    private static readonly string[] Labels = { "J1", "J2", "J3", "J4" };
    private readonly CursorSettings _settings = new();

    /// Keyboard players that get a cursor (0 to 2).
    public int keyPlayers = 2;

    /// Whether every plugged-in pad gets a cursor.
    public bool padCursors = true;

    /// Speed of a key cursor, virtual pixels per second.
    public float keySpeed = 520f;

    /// Speed of a pad cursor at full stick, virtual pixels per second.
    public float padSpeed = 800f;

    /// Where players 1 to 4's cursors start, virtual pixels from the top-left.
    public Vector2[] starts = Array.Empty<Vector2>();

    /// Players 1 to 4's colours, 0xRRGGBBAA.
    public uint[] colors = { 0x41A6F6FF, 0xEF7D57FF, 0x38B764FF, 0xFFCD75FF };

    /// Size of a cursor's ring, virtual pixels.
    public float size = 30f;

    /// Switches the cursors on.
    protected internal override void OnEnabled()
    {
        _settings.keyPlayers = keyPlayers;
        _settings.padCursors = padCursors;
        _settings.keySpeed = keySpeed;
        _settings.padSpeed = padSpeed;
        _settings.starts = starts;
        Input.Pointers.UseCursors(_settings);
    }

    /// Switches the cursors off.
    protected internal override void OnDisabled() => Input.Pointers.StopCursors(_settings);

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        var pointers = Input.Pointers;
        for (var i = PointerSet.FirstPadSlot; i < PointerSet.Count; i++)
        {
            var p = pointers[i];
            if (!p.Present) continue;
            var colour = p.Player < colors.Length ? colors[p.Player] : 0xFFFFFFFF;
            Ring(list, p.X, p.Y, size, 6f, 0x1A1C2CFF, sequenceOrder);
            Ring(list, p.X, p.Y, size - 4f, 3f, colour, sequenceOrder);
            var dot = p.Held ? size * 0.45f : 6f;
            Box(list, p.X - dot / 2f, p.Y - dot / 2f, dot, dot, colour, sequenceOrder);
            list.AddText(new DrawCommand
            {
                Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder,
                X = p.X + size / 2f + 2f, Y = p.Y - size / 2f - 18f, W = 40f, H = 20f,
                Size = 18f, Color = colour, FlipX = true,
            }, Labels[p.Player & 3]);
        }
    }

    private void Ring(DrawList list, float cx, float cy, float s, float t, uint colour, int seq)
    {
        var l = cx - s / 2f;
        var top = cy - s / 2f;
        Box(list, l, top, s, t, colour, seq);
        Box(list, l, top + s - t, s, t, colour, seq);
        Box(list, l, top, t, s, colour, seq);
        Box(list, l + s - t, top, t, s, colour, seq);
    }

    private void Box(DrawList list, float x, float y, float w, float h, uint colour, int seq) =>
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = seq, X = x, Y = y, W = w, H = h, Color = colour });
}
