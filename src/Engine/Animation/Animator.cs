using System.Text.Json;
using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Animation;

/// Plays an animation state machine on the sprite of its object (or on its interface image when it has no sprite): boolean parameters drive the transitions, and a
/// state can be started by name. Time runs in game time, so a pause stops it.
public sealed class Animator : Component, IDescribesState
{
    /// Adds the current state and the parameters, by name, to the state dump.
    public void DescribeState(Utf8JsonWriter writer)
    {
        writer.WriteString("state", StateName);
        writer.WriteStartObject("parameters");
        foreach (var kv in Parameters.OrderBy(k => k.Key, StringComparer.Ordinal)) writer.WriteBoolean(kv.Key, kv.Value);
        writer.WriteEndObject();
    }

    /// The state machine; replacing it starts its default state.
    public AnimatorController? controller;

    [KeepOnRecycle] private Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);
    private AnimatorController? _running;
    private AnimationState? _state;
    private float _time;
    private SpriteRenderer? _renderer;
    private Ui.UiImage? _image;

    /// The state now playing.
    public string StateName => _state?.Name ?? "";

    /// Seconds spent in the current state.
    public float StateTime => _time;

    /// The state machine in use (the same as <see cref="controller"/>).
    public AnimatorController? Controller
    {
        get => controller;
        set => controller = value;
    }

    /// Sets a boolean parameter.
    public void SetBool(string name, bool value) => _parameters[name] = value;

    /// Reads a boolean parameter (false when never set).
    public bool GetBool(string name) => _parameters.TryGetValue(name, out var v) && v;

    /// Every parameter set so far, for dumps and tests.
    public IReadOnlyDictionary<string, bool> Parameters => _parameters;

    /// Starts a state by name from its first frame; an unknown name logs an error.
    public void Play(string stateName)
    {
        SyncController();
        if (controller is null || !controller.States.TryGetValue(stateName, out var s))
        {
            Log.Error($"animator on '{Object.PathName}' has no state '{stateName}'");
            return;
        }
        _state = s;
        _time = 0f;
        ShowFrame();
    }

    /// A copy made from a template keeps the template's parameter values in a table of its own.
    protected internal override void OnCopied() => _parameters = new Dictionary<string, bool>(_parameters, StringComparer.Ordinal);

    /// A recycled copy forgets the parameters it was left with and takes the template's again.
    protected internal override void OnRecycled(Component template)
    {
        _parameters.Clear();
        foreach (var pair in ((Animator)template)._parameters) _parameters[pair.Key] = pair.Value;
    }

    /// Finds the sprite to animate.
    protected internal override void OnCreated()
    {
        _renderer = Object.GetComponent<SpriteRenderer>();
        if (_renderer is null) _image = Object.GetComponent<Ui.UiImage>();
        SyncController();
        ShowFrame();
    }

    /// Advances the state and applies transitions.
    protected internal override void OnFrame()
    {
        SyncController();
        if (_state is null || controller is null) return;
        _time += Clock.Delta;
        foreach (var t in controller.Transitions)
        {
            if (t.From is not null && t.From != _state) continue;
            if (t.To == _state) continue;
            if (t.AtEnd && (_state.Loop || _time < _state.Length)) continue;
            if (!Matches(t)) continue;
            _state = t.To;
            _time = 0f;
            break;
        }
        ShowFrame();
    }

    private bool Matches(AnimationTransition t)
    {
        foreach (var (name, value) in t.Conditions)
            if (GetBool(name) != value) return false;
        return true;
    }

    private void SyncController()
    {
        if (ReferenceEquals(_running, controller)) return;
        _running = controller;
        _state = controller?.Default;
        _time = 0f;
    }

    private void ShowFrame()
    {
        if (_state is null || (_renderer is null && _image is null) || _state.Frames.Length == 0) return;
        var i = (int)(_time * _state.Fps);
        i = _state.Loop ? i % _state.Frames.Length : Math.Min(i, _state.Frames.Length - 1);
        if (_renderer is not null) _renderer.sprite = _state.Frames[i];
        else _image!.sprite = _state.Frames[i];
    }
}
