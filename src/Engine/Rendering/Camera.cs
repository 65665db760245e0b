using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// The main camera: the world is seen centred on its object, at a fixed number of virtual pixels per world unit.
/// With a target it follows that object, kept within the scene's bounds when they are set.
public sealed class Camera : Component, IDrawnComponent
{
    /// Virtual pixels per world unit (300: the art's pixels drawn three times as large).
    public float scale = 300f;

    /// Object to follow; none keeps the camera where its object stands.
    public SceneObject? target;

    /// How fast the camera catches up with its target (per second); 0 snaps.
    public float followSpeed = 8f;

    /// Vertical offset above the target, in world units.
    public float lookAhead = 0.3f;

    /// Background colour, 0xRRGGBBAA.
    public uint background = 0x87CEEBFF;

    private bool _snapped;
    private float _shakeLeft, _shakeTime, _shakeStrength;

    /// Seconds of shaking left.
    public float ShakeLeft => _shakeLeft;

    /// Shakes the view for <paramref name="seconds"/> of real time, up to <paramref name="strength"/> world units
    /// away, fading out (a hit). A stronger or longer shake than the one running takes over.
    public void Shake(float seconds, float strength)
    {
        if (!(seconds > 0f) || !(strength > 0f)) return;
        _shakeTime = MathF.Max(_shakeLeft, seconds);
        _shakeLeft = _shakeTime;
        _shakeStrength = MathF.Max(_shakeLeft > 0f ? _shakeStrength : 0f, strength);
    }

    /// The camera follows its target after everything has moved this frame.
    protected internal override void OnFrame()
    {
        if (_shakeLeft > 0f) _shakeLeft = MathF.Max(0f, _shakeLeft - Clock.RealDelta);
        if (target is null || target.IsDestroyed) return;
        // The drawn position, so the view moves as evenly as the target is seen to.
        var t = target.DrawnPosition;
        var goalX = t.X;
        var goalY = t.Y + lookAhead;
        var p = Object.Position;
        if (!_snapped || followSpeed <= 0f)
        {
            _snapped = true;
            p.X = goalX;
            p.Y = goalY;
        }
        else
        {
            var k = 1f - MathF.Exp(-followSpeed * Clock.Delta);
            p.X += (goalX - p.X) * k;
            p.Y += (goalY - p.Y) * k;
        }
        Object.Position = Clamp(p);
    }

    /// The view this camera gives.
    public CameraView View
    {
        get
        {
            var p = Object.Position;
            if (_shakeLeft <= 0f) return new CameraView { X = p.X, Y = p.Y, Scale = scale };
            // Two sines of unrelated speeds: an even, repeatable wobble that fades with the time left.
            var fade = _shakeLeft / _shakeTime * _shakeStrength;
            var t = _shakeTime - _shakeLeft;
            return new CameraView { X = p.X + MathF.Sin(t * 71f) * fade, Y = p.Y + MathF.Sin(t * 53f + 1.3f) * fade, Scale = scale };
        }
    }

    private System.Numerics.Vector3 Clamp(System.Numerics.Vector3 p)
    {
        var s = Object.Scene;
        if (s is null || s.BoundsRight <= s.BoundsLeft) return p;
        var halfW = VirtualScreen.Width / scale / 2f;
        var halfH = VirtualScreen.Height / scale / 2f;
        p.X = s.BoundsRight - s.BoundsLeft < 2 * halfW ? (s.BoundsLeft + s.BoundsRight) / 2 : Math.Clamp(p.X, s.BoundsLeft + halfW, s.BoundsRight - halfW);
        p.Y = s.BoundsTop - s.BoundsBottom < 2 * halfH ? (s.BoundsBottom + s.BoundsTop) / 2 : Math.Clamp(p.Y, s.BoundsBottom + halfH, s.BoundsTop - halfH);
        return p;
    }
}
