using System.Runtime.CompilerServices;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

/// <summary>The death effect: when the last life goes, the screen flashes red and fades back over half a second of
/// real time, across the level's restart (which the rules make at once), so the player sees the loss.</summary>
public sealed class DeathFlash : IDrawPass
{
    private static readonly ConditionalWeakTable<GameRuntime, DeathFlash> ByRuntime = new();

    /// How long the flash takes to fade, in real seconds.
    public const float Seconds = 0.6f;

    private float _left;

    /// Real seconds of flash left.
    public float Left => _left;

    /// The flash of a runtime, drawn over the world and the interface below the advert layer.
    public static DeathFlash Of(GameRuntime runtime) => ByRuntime.GetValue(runtime, r =>
    {
        var flash = new DeathFlash();
        r.DrawPasses.Add(flash);
        return flash;
    });

    /// Starts the flash.
    public void Start() => _left = Seconds;

    /// Draws the fading red over the whole screen.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        if (_left <= 0f) return;
        _left = MathF.Max(0f, _left - runtime.Clock.RealDelta);
        var alpha = (uint)(200f * _left / Seconds);
        draw.Add(new DrawCommand
        {
            Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = 900_000, X = 0, Y = 0,
            W = VirtualScreen.Width, H = VirtualScreen.Height, Color = 0xB13E5300u | alpha,
        });
    }
}
