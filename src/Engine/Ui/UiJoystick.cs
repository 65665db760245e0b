using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// <summary>An on-screen joystick: a round base with a knob that reports where it is pushed, as a horizontal and a
/// vertical value in [−1, 1] (right and up positive).</summary>
/// <remarks>
/// It answers to several sources at once and reports the strongest push on each axis:
/// <list type="bullet">
/// <item>the pointer or a touch that went down on it: the knob follows it, the value is its distance from the centre
/// over <see cref="range"/> × half the control's width, at most 1 in length (each touch drives the control it began
/// on, so a joystick and a button can be held by two fingers);</item>
/// <item>a gamepad's left stick (<see cref="pad"/>), analog;</item>
/// <item>keys (<see cref="leftKeys"/>, <see cref="rightKeys"/>, <see cref="upKeys"/>, <see cref="downKeys"/>): full tilt.</item>
/// </list>
/// A push shorter than <see cref="deadZone"/> reads as 0 on both axes; a longer one keeps its length, so half a tilt is
/// half a value. The values are worked out when the frame's input is read and stay the same for the whole frame.
/// </remarks>
public sealed class UiJoystick : UiControl
{
    /// Pushes shorter than this (a fraction of full tilt) read as no push at all.
    public float deadZone = 0.15f;

    /// How far the knob travels from the centre, as a fraction of half the control's width.
    public float range = 0.7f;

    /// Keys that push fully left, right, up and down (key names as "a", "left").
    public string[] leftKeys = { "a", "left" }, rightKeys = { "d", "right" }, upKeys = { "w", "up" }, downKeys = { "s", "down" };

    /// Gamepad whose left stick pushes the joystick (0-3); -1 for none.
    public int pad = 0;

    /// Looks; when absent, plain squares of the colours below.
    public Sprite? baseSprite, knobSprite;

    /// Colours (0xRRGGBBAA) of the base and the knob when no sprite is used.
    public uint baseColor = 0x1A1C2C80, knobColor = 0xF4F4F4C0;

    /// Size of the knob as a fraction of the control's width.
    public float knobSize = 0.45f;

    private Key[] _left = Array.Empty<Key>(), _right = Array.Empty<Key>(), _up = Array.Empty<Key>(), _down = Array.Empty<Key>();
    private bool _held;
    private float _pushX, _pushY;

    /// Horizontal value in [−1, 1]; right is positive.
    public float Horizontal { get; private set; }

    /// Vertical value in [−1, 1]; up is positive.
    public float Vertical { get; private set; }

    /// A pointer or touch is holding the knob.
    public bool Held => _held;

    /// The joystick is not drawn focused and is not reached with the focus keys: it has its own keys.
    public UiJoystick() => focusable = false;

    /// Reads its key names once.
    protected internal override void OnCreated()
    {
        _left = Keys(leftKeys);
        _right = Keys(rightKeys);
        _up = Keys(upKeys);
        _down = Keys(downKeys);
    }

    /// Lets go when hidden: the values fall back to 0.
    protected internal override void OnDisabled()
    {
        _held = false;
        _pushX = _pushY = 0f;
        Horizontal = Vertical = 0f;
        base.OnDisabled();
    }

    internal override void PointerBegin(float px, float py)
    {
        _held = true;
        PointerDrag(px, py);
    }

    internal override void PointerDrag(float px, float py)
    {
        if (!_held) return;
        var r = Rect;
        var reach = MathF.Max(1f, r.Width * 0.5f * range);
        var dx = (px - (r.Left + r.Width * 0.5f)) / reach;
        var dy = -(py - (r.Top + r.Height * 0.5f)) / reach;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        if (len > 1f)
        {
            dx /= len;
            dy /= len;
        }
        _pushX = dx;
        _pushY = dy;
    }

    internal override void PointerEnd()
    {
        _held = false;
        _pushX = _pushY = 0f;
    }

    /// Works out this frame's values from the held knob, the pad's stick and the keys; a joystick that does not answer
    /// now (not interactable, or behind a modal panel) reads 0.
    internal void Read(InputState input, bool answering)
    {
        answering &= interactable;
        var x = _held && answering ? _pushX : 0f;
        var y = _held && answering ? _pushY : 0f;
        if (answering)
        {
            if (pad >= 0)
            {
                x = Stronger(x, input.PadAxis(pad, 0));
                y = Stronger(y, -input.PadAxis(pad, 1));
            }
            if (AnyHeld(input, _right)) x = Stronger(x, 1f);
            if (AnyHeld(input, _left)) x = Stronger(x, -1f);
            if (AnyHeld(input, _up)) y = Stronger(y, 1f);
            if (AnyHeld(input, _down)) y = Stronger(y, -1f);
        }
        if (x * x + y * y < deadZone * deadZone) x = y = 0f;
        Horizontal = Math.Clamp(x, -1f, 1f);
        Vertical = Math.Clamp(y, -1f, 1f);
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static bool AnyHeld(InputState input, Key[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
            if (input.IsHeld(keys[i])) return true;
        return false;
    }

    private Key[] Keys(string[] names)
    {
        var found = new List<Key>(names.Length);
        foreach (var n in names)
        {
            if (KeyNames.TryParse(n, out var k)) found.Add(k);
            else Log.Error($"joystick '{Object.PathName}': there is no key named '{n}'");
        }
        return found.ToArray();
    }

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        var r = Rect;
        var cx = r.Left + r.Width * 0.5f;
        var cy = r.Top + r.Height * 0.5f;
        var reach = r.Width * 0.5f * range;
        var kw = r.Width * knobSize;
        var kx = cx + Horizontal * reach - kw * 0.5f;
        var ky = cy - Vertical * reach - kw * 0.5f;
        var tint = interactable ? 0xFFFFFFFFu : 0x909090FFu;
        Piece(list, sequenceOrder, baseSprite, r.Left, r.Top, r.Width, r.Height, baseColor, tint);
        Piece(list, sequenceOrder, knobSprite, kx, ky, kw, kw, knobColor, _held || Horizontal != 0f || Vertical != 0f ? 0xFFF4C0FFu & tint : tint);
    }

    private void Piece(DrawList list, int sequenceOrder, Sprite? sprite, float left, float top, float w, float h, uint color, uint tint)
    {
        if (sprite is { } s)
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, TextureId = s.TextureId,
                SrcX = s.X, SrcY = s.Y, SrcW = s.Width, SrcH = s.Height, X = left, Y = top, W = w, H = h, Color = tint,
            });
        else
            list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = left, Y = top, W = w, H = h, Color = color });
    }
}
