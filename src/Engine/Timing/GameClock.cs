namespace Tarvo.Engine.Timing;

/// Game time: real time scaled by <see cref="Scale"/>, with a cap on one frame's step.
public sealed class GameClock
{
    /// Largest real step a single frame may take, so a stall does not launch bodies through walls.
    public const float MaxFrameStep = 0.1f;

    /// A due time this close past the clock counts as reached. Frame times and delays are single precision, so five
    /// frames of 0.02 s add up to a hair under 0.1 s; without this slack a 0.1 s delay would end a frame late.
    internal const double DueSlack = 1e-5;

    /// Length of one physics step in game seconds.
    public float StepLength { get; set; } = 0.02f;

    /// Global game-time multiplier: 0 pauses, 1 is normal; a negative or non-finite value pauses. A scene load leaves
    /// it as it is.
    public float Scale
    {
        get => _scale;
        set => _scale = value >= 0f && float.IsFinite(value) ? value : 0f;
    }

    /// Game seconds that this frame covers (0 while paused).
    public float Delta { get; private set; }

    /// Real seconds that this frame covers, after the cap.
    public float RealDelta { get; private set; }

    /// Game seconds since start.
    public double Now { get; private set; }

    /// Frames run so far; the frame being run has this number.
    public long Frame { get; private set; }

    /// How far game time has gone past the last physics step, as a fraction of a step (0 to 1); while paused it keeps
    /// the value it had, so nothing drawn between two steps jumps when the game pauses.
    public float StepFraction { get; internal set; }

    /// Game time not yet consumed by physics steps.
    internal float Accumulator;

    private float _scale = 1f;

    /// Starts a frame that covers <paramref name="realSeconds"/> of real time.
    internal void BeginFrame(float realSeconds)
    {
        if (!(realSeconds > 0f)) realSeconds = 0f;
        RealDelta = MathF.Min(realSeconds, MaxFrameStep);
        Delta = RealDelta * _scale;
        Now += Delta;
        Accumulator += Delta;
        Frame++;
    }
}
