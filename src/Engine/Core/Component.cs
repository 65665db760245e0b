using System.Numerics;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Timing;

namespace Tarvo.Engine.Core;

/// <summary>A unit of game behaviour attached to a scene object.</summary>
/// <remarks>
/// The engine calls a component, always on the game thread, in this order:
/// <list type="bullet">
/// <item><see cref="OnCreated"/>: once, the first time its scene object is active in the hierarchy
/// (when its scene loads, when it is added, or at a later activation of an object that loaded hidden).</item>
/// <item><see cref="OnEnabled"/>: right after <see cref="OnCreated"/>, and again each time it becomes active and enabled.</item>
/// <item><see cref="BeforeFirstFrame"/>: once, at the start of the first frame in which it is active and enabled.</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed physics step; then, for a component that takes them, the contact
/// and trigger calls of that step (the physics layer's <c>IContactHandler</c> and <c>ITriggerHandler</c>).</item>
/// <item><see cref="OnFrame"/>: every frame, after the frame's physics steps.</item>
/// <item><see cref="OnDisabled"/>: each time it stops being active and enabled (hidden, disabled, destroyed).</item>
/// <item><see cref="OnDestroyed"/>: once, when its scene object is destroyed.</item>
/// </list>
/// Only started, active and enabled components get per-frame and per-step calls. Contact and trigger calls reach the
/// components of the collider's own object and, when different, of its body's object; pointer calls come through the
/// interface layer's <c>IPointerHandler</c>. Objects and components added or
/// destroyed while the engine walks its lists take effect after the walk. A destroyed component compares equal to null.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// The scene object this component belongs to.
    public SceneObject Object { get; internal set; } = null!;

    /// The runtime that drives this component.
    public GameRuntime Runtime => Object.Runtime;

    /// Whether the component takes part; an object's components can be switched off one by one.
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            PartsChanged();
            Object?.Runtime.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// Sets the enabled flag before the component takes part (scene loading), without any call.
    internal void SetEnabledSilently(bool enabled)
    {
        _enabled = enabled;
        PartsChanged();
    }

    /// True when enabled, not destroyed, and its object is active in the hierarchy.
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// True once its object has been destroyed.
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            PartsChanged();
        }
    }

    private bool _destroyed;

    // Tells the runtime that what takes part changed (see ObjectLifecycle.PartsVersion).
    private void PartsChanged()
    {
        if (Object is { } o) o.Runtime.Lifecycle.PartsVersion++;
    }

    internal bool Created;
    internal bool Started;
    internal bool WasActive;
    internal bool StartQueued;
    // Its places in the runtime's lists of per-frame and per-step calls (-1 when in neither).
    internal int FrameSlot = -1, StepSlot = -1;
    internal int ScheduleGeneration;
    internal int RoutineGeneration;
    internal ComponentTypeInfo TypeInfo = null!;

    /// The game clock.
    protected GameClock Clock => Runtime.Clock;

    /// The input of this frame.
    protected InputState Input => Runtime.Input;

    /// The progress store.
    protected PreferenceStore Prefs => Runtime.Prefs;

    /// The game's log.
    protected Log Log => Runtime.Log;

    /// The scene list and scene loads.
    protected SceneDirector Scenes => Runtime.Scenes;

    /// Shortcut to the object's tag.
    public string Tag => Object.Tag;

    /// Shortcut to the object's world position.
    public Vector3 Position
    {
        get => Object.Position;
        set => Object.Position = value;
    }

    /// Once, when first active in the hierarchy.
    protected internal virtual void OnCreated() { }

    /// Each time it becomes active and enabled.
    protected internal virtual void OnEnabled() { }

    /// Each time it stops being active and enabled.
    protected internal virtual void OnDisabled() { }

    /// Once, at the start of its first frame.
    protected internal virtual void BeforeFirstFrame() { }

    /// Every frame.
    protected internal virtual void OnFrame() { }

    /// Every physics step.
    protected internal virtual void OnPhysicsStep() { }

    /// Once, when the object is destroyed.
    protected internal virtual void OnDestroyed() { }

    /// Finds a component of a type on the same object.
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// Calls one of this component's own parameterless operations by name after <paramref name="delay"/> game seconds.
    public void Schedule(string operation, float delay)
    {
        var target = TypeInfo.ScheduledOperation(operation);
        if (target is null)
        {
            Log.Error($"{GetType().Name} on '{Object.Name}' has no operation '{operation}' to schedule");
            return;
        }
        Runtime.Scheduler.Add(this, target, delay);
    }

    /// Drops every pending scheduled call of this component.
    public void CancelAllScheduled() => ScheduleGeneration++;

    /// Starts a timed routine; it runs at once up to its first wait.
    public void StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(this, routine);

    /// Starts an allocation-free timed routine made of a step function and its state.
    public void StartRoutine(RoutineStep step, RoutineState state = default) => Runtime.Routines.Start(this, step, state);

    /// Destroys a scene object now, or after <paramref name="delay"/> game seconds.
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (delay > 0f) Runtime.Lifecycle.DestroyLater(target, delay);
        else Runtime.Lifecycle.Destroy(target);
    }

    /// Makes a copy of a template object at a position and rotation (degrees) in the active scene.
    public SceneObject Copy(SceneObject template, Vector3 position, float rotation) =>
        Runtime.Lifecycle.Copy(template, position, rotation);

    /// A destroyed component compares equal to null, as the game's singleton rules expect.
    public static bool operator ==(Component? a, Component? b)
    {
        var aAbsent = a is null || a.IsDestroyed;
        var bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    /// The negation of <see cref="op_Equality"/>.
    public static bool operator !=(Component? a, Component? b) => !(a == b);

    /// Reference equality.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// Reference hash.
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// Called on a fresh copy made from a template, before its references are re-pointed; engine parts drop runtime handles here.
    protected internal virtual void OnCopied() { }

    /// Called on a recycled copy after it took its template's field values again, in place of <see cref="OnCopied"/>
    /// (which it calls unless overridden); engine parts refill their own tables here.
    protected internal virtual void OnRecycled(Component template) => OnCopied();

    /// Makes this destroyed copy new again with the template's values: fields, enabled flag, no pending calls or routines.
    internal void RestoreFrom(Component template)
    {
        TypeInfo.CopyFields(template, this);
        _enabled = template._enabled;
        Created = Started = WasActive = StartQueued = false;
        IsDestroyed = false;
        PartsChanged();
        ScheduleGeneration++;
        RoutineGeneration++;
        OnRecycled(template);
    }

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.Created = c.Started = c.WasActive = c.StartQueued = false;
        c.IsDestroyed = false;
        c.ScheduleGeneration = c.RoutineGeneration = 0;
        c.FrameSlot = c.StepSlot = -1;
        c.OnCopied();
        return c;
    }
}
