namespace Tarvo.Engine.Timing;

/// What a timed routine waits for before its next step.
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    /// The kind of wait.
    public WaitKind Kind { get; }

    /// Game seconds to wait, for <see cref="WaitKind.Seconds"/>.
    public float Seconds { get; }

    /// Resume in the next frame.
    public static Wait NextFrame => new(WaitKind.Frame, 0f);

    /// Resume after some game seconds.
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// The routine is over.
    public static Wait Done => new(WaitKind.Done, 0f);
}

/// Kinds of <see cref="Wait"/>.
public enum WaitKind { Done, Frame, Seconds }

/// Working state of an allocation-free routine: a stage number and a few numbers of its own.
public struct RoutineState
{
    /// Which step the routine is at; starts at 0.
    public int Stage;

    /// Free numbers for the routine.
    public float A, B, C;

    /// A free counter for the routine.
    public int I;
}

/// One step of an allocation-free routine: does its work and says what to wait for next.
public delegate Wait RoutineStep(ref RoutineState state);
