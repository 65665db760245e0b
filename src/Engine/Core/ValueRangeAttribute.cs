using System.Numerics;

namespace Tarvo.Engine.Core;

/// The values a scene file may give a number field (or each part of a position or size): a file outside them is a
/// content error naming the field, and the scene does not start.
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    /// Smallest value allowed.
    public double Min { get; } = min;

    /// Largest value allowed.
    public double Max { get; } = max;

    /// Whether the smallest value itself is refused (for sizes that must be above 0).
    public bool AboveMin { get; init; }

    /// Why the value does not fit, or null when it does.
    internal string? Problem(object? value) => value switch
    {
        float f => Check(f),
        double d => Check(d),
        int i => Check(i),
        Vector2 v => Check(v.X) ?? Check(v.Y),
        Vector3 v => Check(v.X) ?? Check(v.Y) ?? Check(v.Z),
        _ => null,
    };

    private string? Check(double v)
    {
        if (v >= Min && v <= Max && !(AboveMin && v == Min)) return null;
        return AboveMin ? $"{v} is out of range: it must be above {Min} and at most {Max}" : $"{v} is out of range: it must be from {Min} to {Max}";
    }
}
