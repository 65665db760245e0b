using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Animation;

/// A named state of an animator: the frames it shows and how fast.
public sealed class AnimationState
{
    /// The state's name ("Idle", "Run", "Wall", ...).
    public required string Name { get; init; }

    /// The pictures, in order.
    public required Sprite[] Frames { get; init; }

    /// Frames per second.
    public float Fps { get; init; } = 10f;

    /// Whether the frames start again after the last one.
    public bool Loop { get; init; } = true;

    /// Seconds one pass through the frames takes.
    public float Length => Frames.Length / MathF.Max(Fps, 0.001f);
}

/// A move from one state to another when the boolean parameters match, or when the state's frames have run out.
public sealed class AnimationTransition
{
    /// Source state, or null for any state.
    public AnimationState? From { get; init; }

    /// Destination state.
    public required AnimationState To { get; init; }

    /// Parameter values that must all hold.
    public required (string Name, bool Value)[] Conditions { get; init; }

    /// Move only once the source state has played through.
    public bool AtEnd { get; init; }
}

/// A state machine of animation states, read from an animation file.
public sealed class AnimatorController
{
    /// The controller's name, as content refers to it.
    public required string Name { get; init; }

    /// The states by name.
    public required IReadOnlyDictionary<string, AnimationState> States { get; init; }

    /// The state an animator starts in.
    public required AnimationState Default { get; init; }

    /// Transitions, tried in order; the first that applies wins.
    public required AnimationTransition[] Transitions { get; init; }

    /// Boolean parameters the controller reads.
    public required string[] Parameters { get; init; }

    /// The controller's name.
    public override string ToString() => Name;
}
