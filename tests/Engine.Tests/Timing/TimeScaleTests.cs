using Tarvo.Engine.Tests.Core;

namespace Tarvo.Engine.Tests.Timing;

public class TimeScaleTests
{
    /// A scale that is not a finite number of zero or more pauses the game instead of running time backwards or
    /// letting one frame cover endless physics steps.
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void The_time_scale_takes_finite_values_of_zero_or_more_and_pauses_for_anything_else(float set, float expected)
    {
        var f = Fixture.With(fx => fx.Record(fx.Object("A"), "A"));
        f.Run();
        var before = f.Runtime.Clock.Now;
        f.Runtime.Clock.Scale = set;
        Assert.Equal(expected, f.Runtime.Clock.Scale);
        f.Run();
        Assert.Equal(Fixture.Frame * expected, f.Runtime.Clock.Delta, 5);
        Assert.Equal(before + Fixture.Frame * expected, f.Runtime.Clock.Now, 5);
    }
}
