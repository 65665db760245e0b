using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ui;

/// A horizontal slider with a value from <see cref="minValue"/> to <see cref="maxValue"/> (0 to 1 by default):
/// dragged with the pointer, or stepped with left / right (arrows or D-pad) while focused.
public sealed class UiSlider : UiControl
{
    /// The value the slider starts with.
    public float value = 1f;

    /// The two ends.
    public float minValue, maxValue = 1f;

    /// The fraction of the range one left / right step moves.
    public float keyStep = 0.05f;

    /// Colours (0xRRGGBBAA) of the track, its filled part and the knob.
    public uint trackColor = 0x1A1C2CFF, fillColor = 0x38B764FF, knobColor = 0xF4F4F4FF, focusColor = 0xFFCD75FF;

    private bool _dragging;

    /// The pointer is dragging the knob.
    public bool Dragging => _dragging;

    /// Raised with the new value whenever the value changes.
    public event Action<float>? ValueChanged;

    /// The value; setting it keeps it within the ends (ignoring a NaN) and raises <see cref="ValueChanged"/> when it changes.
    public float Value
    {
        get => value;
        set
        {
            if (float.IsNaN(value)) return;
            var lo = MathF.Min(minValue, maxValue);
            var hi = MathF.Max(minValue, maxValue);
            var v = Math.Clamp(value, lo, hi);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// The value as a fraction of the range, 0 at the left end.
    public float Fraction => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);

    internal override void PointerBegin(float px, float py)
    {
        _dragging = true;
        PointerDrag(px, py);
    }

    internal override void PointerDrag(float px, float py)
    {
        if (!_dragging || !interactable) return;
        var r = Rect;
        var f = r.Width <= 0f ? 0f : Math.Clamp((px - r.Left) / r.Width, 0f, 1f);
        Value = minValue + (maxValue - minValue) * f;
    }

    internal override void PointerEnd() => _dragging = false;

    internal override bool Step(int direction)
    {
        if (!interactable) return false;
        Value = value + direction * keyStep * (maxValue - minValue);
        return true;
    }

    /// Ends a drag when hidden.
    protected internal override void OnDisabled()
    {
        _dragging = false;
        base.OnDisabled();
    }

    internal override void AddTo(DrawList list, int sequenceOrder)
    {
        var r = Rect;
        var trackH = MathF.Max(10f, r.Height * 0.45f);
        var top = r.Top + (r.Height - trackH) / 2f;
        var f = Math.Clamp(Fraction, 0f, 1f);
        if (Focused || Hovered) Box(list, sequenceOrder, r.Left - 4, r.Top - 4, r.Width + 8, r.Height + 8, Focused ? focusColor : 0xFFFFFF40);
        Box(list, sequenceOrder, r.Left, top, r.Width, trackH, trackColor);
        Box(list, sequenceOrder, r.Left + 3, top + 3, MathF.Max(0f, (r.Width - 6) * f), trackH - 6, fillColor);
        var knobW = MathF.Max(12f, r.Height * 0.5f);
        var kx = r.Left + r.Width * f - knobW / 2f;
        Box(list, sequenceOrder, kx - 3, r.Top - 3, knobW + 6, r.Height + 6, trackColor);
        Box(list, sequenceOrder, kx, r.Top, knobW, r.Height, interactable ? knobColor : 0x909090FF);
    }

    private void Box(DrawList list, int sequenceOrder, float left, float top, float w, float h, uint c) =>
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = order, Order = sequenceOrder, X = left, Y = top, W = w, H = h, Color = c });
}
