using System.Runtime.InteropServices;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;

namespace Tarvo.Engine.Ui;

/// <summary>Delivers the frame's input to the on-screen controls of the active scene, right after input is read.</summary>
/// <remarks>
/// Only visible controls answer; while a modal <see cref="UiPanel"/> is shown, only those inside the last one shown.
/// The pointer presses the front-most control under it on going down and releases it on going up; so does each touch,
/// which drives the control it began on until that finger lifts (two fingers hold two controls at once); a control's key
/// or pad button presses it and releases it; arrow keys and the D-pad move the focus, Enter and pad South press the
/// focused control; Escape and pad East press the visible control marked as the screen's back.
/// The scene's controls and panels are kept in scene order in a list that follows the scene's tree
/// (<see cref="KeptSceneList"/>), so a frame reads that list instead of walking every object and component; the
/// frame's controls are taken from it once, at the start, and what the controls' calls change in the scene (a panel
/// copied in, a screen destroyed) is seen from the next frame on.
/// </remarks>
public sealed class UiInputPass : KeptSceneList, IInputPass
{
    // A control or a panel, the top-level object of its tree, how far back in the list the panel around it stands (on
    // its object before it, or on an ancestor; 0 for none), and how far from it the list gets past the entries of its
    // object (Own) and past those of its object's descendants (Below).
    private readonly record struct Entry(UiElement Element, SceneObject Root, int Up, int Own, int Below) : ITreeEntry;

    // Room for a busy interface from the start, so that panels appearing in play do not make the list grow.
    private readonly List<Entry> _entries = new(256);
    private readonly List<UiControl> _all = new(64);
    private readonly List<UiControl> _scope = new(64);
    private UiPanel? _modal, _lastModal;
    private Scene? _lastScene;
    private UiControl? _baseFocus;
    private UiControl? _pointerTarget;
    private UiButton? _backTarget;
    private readonly int[] _touchIds = new int[InputSnapshot.TouchSlots];
    private readonly UiControl?[] _touchTargets = new UiControl?[InputSnapshot.TouchSlots];
    private int _touchCount;

    /// Controls and panels the list holds now, on or off (for tests).
    internal int Kept => _entries.Count;

    /// The controls that take part this frame, in scene order (for tests).
    internal IReadOnlyList<UiControl> Controls => _all;

    /// Those of them that answer: inside the modal panel shown last, or all of them while none is (for tests).
    internal IReadOnlyList<UiControl> Answering => _scope;

    /// The modal panel shown last, if any (for tests).
    internal UiPanel? Modal => _modal;

    /// The control that has the focus, if any.
    public UiControl? Focused { get; private set; }

    /// Handles the frame's input.
    public void Run(GameRuntime runtime)
    {
        Collect(runtime);
        var input = runtime.Input;
        Arrive(runtime.ActiveScene);
        input.Bindings.MenuOpen = _modal is not null;
        if (Focused is not null && !_scope.Contains(Focused)) SetFocus(null);

        Pointer(input);
        Touches(input);
        if (!input.KeyCapture)
        {
            Shortcuts(input);
            Focus(input);
            Back(input);
        }
        Joysticks(input);
    }

    // A new screen or a panel that opens gives the focus to its first control, so Enter or the pad's south button
    // works at once; closing a panel gives it back to the control that had it before. A screen's own controls (no
    // panel open) take the focus only where a control asks for it (a menu screen, not a level whose pad buttons play).
    private void Arrive(Scene? scene)
    {
        if (!ReferenceEquals(scene, _lastScene))
        {
            _lastScene = scene;
            _lastModal = null;
            _baseFocus = null;
            SetFocus(null);
            if (_modal is null) SetFocus(StartControl());
        }
        if (ReferenceEquals(_modal, _lastModal)) return;
        if (_lastModal is null) _baseFocus = Focused;
        else _lastModal.LastFocus = Focused;
        _lastModal = _modal;
        UiControl? next;
        if (_modal is null) next = _baseFocus is not null && _scope.Contains(_baseFocus) ? _baseFocus : StartControl();
        else next = _modal.LastFocus is not null && _scope.Contains(_modal.LastFocus) ? _modal.LastFocus : FirstControl();
        SetFocus(next);
    }

    // A control that does not answer can still be pressed to hear why, when it has something to say.
    private static bool Answers(UiControl b) => b.interactable || b is UiButton { CanRefuse: true };

    private UiControl? StartControl()
    {
        for (var i = 0; i < _scope.Count; i++)
            if (_scope[i].startFocused && _scope[i].focusable && Answers(_scope[i])) return _scope[i];
        return null;
    }

    private UiControl? FirstControl()
    {
        UiControl? first = null;
        for (var i = 0; i < _scope.Count; i++)
        {
            var b = _scope[i];
            if (!b.focusable || !Answers(b)) continue;
            if (b.startFocused) return b;
            if (first is null || Centre(b).Y < Centre(first).Y - 1f || (MathF.Abs(Centre(b).Y - Centre(first).Y) <= 1f && Centre(b).X < Centre(first).X)) first = b;
        }
        return first;
    }

    private void Joysticks(InputState input)
    {
        for (var i = 0; i < _all.Count; i++)
            if (_all[i] is UiJoystick j) j.Read(input, _scope.Contains(j));
    }

    private void Touches(InputState input)
    {
        // Fingers that lifted release what they held; those still down drag it.
        var w = 0;
        for (var t = 0; t < _touchCount; t++)
        {
            var id = _touchIds[t];
            var at = FindTouch(input, id);
            var target = _touchTargets[t];
            if (at < 0)
            {
                if (target is not null && target.IsActiveAndEnabled && !HeldByOtherTouch(target, t))
                {
                    target.PointerEnd();
                    Tell(target, down: false);
                }
                continue;
            }
            if (target is not null && target.IsActiveAndEnabled) target.PointerDrag(input.TouchX(at), input.TouchY(at));
            _touchIds[w] = id;
            _touchTargets[w] = target;
            w++;
        }
        for (var t = w; t < _touchCount; t++) _touchTargets[t] = null;
        _touchCount = w;
        // New fingers press the front-most control under them.
        for (var i = 0; i < input.TouchCount && _touchCount < _touchIds.Length; i++)
        {
            var id = input.TouchId(i);
            if (Tracked(id)) continue;
            var over = ControlAt(input.TouchX(i), input.TouchY(i));
            var heldAlready = over is not null && IsTouchTarget(over);
            _touchIds[_touchCount] = id;
            _touchTargets[_touchCount] = over;
            _touchCount++;
            if (over is null) continue;
            input.Pointers.ClaimPressAt(input.TouchX(i), input.TouchY(i));
            over.PointerBegin(input.TouchX(i), input.TouchY(i));
            if (!heldAlready) Tell(over, down: true);
        }
    }

    private static int FindTouch(InputState input, int id)
    {
        for (var i = 0; i < input.TouchCount; i++)
            if (input.TouchId(i) == id) return i;
        return -1;
    }

    private bool Tracked(int id)
    {
        for (var t = 0; t < _touchCount; t++)
            if (_touchIds[t] == id) return true;
        return false;
    }

    private bool IsTouchTarget(UiControl c)
    {
        for (var t = 0; t < _touchCount; t++)
            if (ReferenceEquals(_touchTargets[t], c)) return true;
        return false;
    }

    private bool HeldByOtherTouch(UiControl c, int except)
    {
        for (var t = 0; t < _touchCount; t++)
            if (t != except && ReferenceEquals(_touchTargets[t], c)) return true;
        return false;
    }

    private UiControl? ControlAt(float px, float py)
    {
        UiControl? over = null;
        for (var i = 0; i < _scope.Count; i++)
        {
            var b = _scope[i];
            if (Answers(b) && b.Contains(px, py) && (over is null || b.order >= over.order)) over = b;
        }
        return over;
    }

    private void Pointer(InputState input)
    {
        var over = ControlAt(input.PointerX, input.PointerY);
        for (var i = 0; i < _all.Count; i++) _all[i].Hovered = _all[i] == over;
        if (input.PointerPressed && over is not null)
        {
            _pointerTarget = over;
            input.Pointers.ClaimPressAt(input.PointerX, input.PointerY);
            over.PointerBegin(input.PointerX, input.PointerY);
            Tell(over, down: true);
        }
        else if (input.PointerHeld && _pointerTarget is { } dragged && dragged.IsActiveAndEnabled)
            dragged.PointerDrag(input.PointerX, input.PointerY);
        if (input.PointerReleased && _pointerTarget is { } t)
        {
            _pointerTarget = null;
            if (t.IsActiveAndEnabled)
            {
                t.PointerEnd();
                Tell(t, down: false);
            }
        }
    }

    private void Shortcuts(InputState input)
    {
        for (var i = 0; i < _scope.Count; i++)
        {
            if (_scope[i] is not UiButton b || !b.IsActiveAndEnabled) continue;
            // A control inside a menu panel answers to its key itself; one outside (the screen's own, the play
            // controls) to whatever the player bound the key name to.
            var inPanel = b.Owner is not null;
            if (b.ShortcutKey != Key.None && (inPanel ? input.WasKeyPressed(b.ShortcutKey) : input.WasPressed(b.ShortcutKey))) b.HoldBegin(UiButton.FromKey);
            if (OwnPad(input, b) && input.WasPadPressed(b.PadSlot, b.PadShortcut)) b.HoldBegin(UiButton.FromPad);
        }
        for (var i = 0; i < _all.Count; i++)
        {
            if (_all[i] is not UiButton b) continue;
            if (b.HeldBy == 0 || !b.IsActiveAndEnabled) continue;
            var held = b.Owner is not null ? input.IsKeyHeld(b.ShortcutKey) : input.IsHeld(b.ShortcutKey);
            if ((b.HeldBy & UiButton.FromKey) != 0 && !held) b.HoldEnd(UiButton.FromKey);
            if ((b.HeldBy & UiButton.FromPad) != 0 && (!OwnPad(input, b) || !input.IsPadHeld(b.PadSlot, b.PadShortcut))) b.HoldEnd(UiButton.FromPad);
        }
    }

    // A play control (outside a menu panel) whose key name the player has bound leaves its pad button to the binding,
    // which holds the pad buttons the player chose for that key name.
    private static bool OwnPad(InputState input, UiButton b) =>
        b.PadSlot >= 0 && (b.Owner is not null || b.ShortcutKey == Key.None || !input.Bindings.IsBound(b.ShortcutKey));

    private void Focus(InputState input)
    {
        if (Pressed(input, Key.Up, PadButton.DPadUp)) Move(0, -1);
        else if (Pressed(input, Key.Down, PadButton.DPadDown)) Move(0, 1);
        else if (Pressed(input, Key.Left, PadButton.DPadLeft)) { if (Focused is null || !Focused.Step(-1)) Move(-1, 0); }
        else if (Pressed(input, Key.Right, PadButton.DPadRight)) { if (Focused is null || !Focused.Step(1)) Move(1, 0); }

        if (Focused is { } f)
        {
            if (input.WasPressed(Key.Enter)) f.Submit(true, fromPad: false);
            if (AnyPadPressed(input, PadButton.South)) f.Submit(true, fromPad: true);
            if (input.WasReleased(Key.Enter) && f.IsActiveAndEnabled) f.Submit(false, fromPad: false);
            if (!AnyPadHeld(input, PadButton.South) && f.IsActiveAndEnabled) f.Submit(false, fromPad: true);
        }
    }

    private void Back(InputState input)
    {
        var key = input.WasPressed(Key.Escape);
        var pad = AnyPadPressed(input, PadButton.East);
        if (key || pad)
        {
            UiButton? back = null;
            for (var i = 0; i < _scope.Count; i++)
            {
                if (_scope[i] is not UiButton b) continue;
                if (b.isBack && b.interactable) back = b;
                if (key && b.ShortcutKey == Key.Escape) { back = null; break; }
            }
            if (back is not null && back.IsActiveAndEnabled)
            {
                _backTarget = back;
                back.HoldBegin(key ? UiButton.FromBackKey : UiButton.FromBackPad);
            }
        }
        if (_backTarget is { } t)
        {
            if ((t.HeldBy & UiButton.FromBackKey) != 0 && !input.IsHeld(Key.Escape) && t.IsActiveAndEnabled) t.HoldEnd(UiButton.FromBackKey);
            if ((t.HeldBy & UiButton.FromBackPad) != 0 && !AnyPadHeld(input, PadButton.East) && t.IsActiveAndEnabled) t.HoldEnd(UiButton.FromBackPad);
            if (t.HeldBy == 0 || !t.IsActiveAndEnabled) _backTarget = null;
        }
    }

    private void Move(int dx, int dy)
    {
        if (Focused is null)
        {
            SetFocus(FirstControl());
            return;
        }
        var from = Centre(Focused);
        UiControl? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _scope.Count; i++)
        {
            var b = _scope[i];
            if (b == Focused || !b.focusable || !Answers(b)) continue;
            var c = Centre(b);
            var along = (c.X - from.X) * dx + (c.Y - from.Y) * dy;
            var across = MathF.Abs((c.X - from.X) * dy) + MathF.Abs((c.Y - from.Y) * dx);
            if (along <= 1f) continue;
            var score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is not null) SetFocus(best);
    }

    private void SetFocus(UiControl? b)
    {
        if (Focused is not null) Focused.Focused = false;
        Focused = b;
        if (b is not null) b.Focused = true;
    }

    private static (float X, float Y) Centre(UiControl b)
    {
        var r = b.Rect;
        return (r.Left + r.Width / 2f, r.Top + r.Height / 2f);
    }

    // The keys themselves, not the key names: the arrows work menus whatever the game's actions are bound to.
    private static bool Pressed(InputState input, Key key, PadButton pad) => input.WasKeyPressed(key) || AnyPadPressed(input, pad);

    private static bool AnyPadPressed(InputState input, PadButton b)
    {
        for (var p = 0; p < InputSnapshot.PadSlots; p++)
            if (input.WasPadPressed(p, b)) return true;
        return false;
    }

    private static bool AnyPadHeld(InputState input, PadButton b)
    {
        for (var p = 0; p < InputSnapshot.PadSlots; p++)
            if (input.IsPadHeld(p, b)) return true;
        return false;
    }

    private static void Tell(UiControl b, bool down)
    {
        var comps = b.Object.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || c is not IPointerHandler handler) continue;
            if (down) handler.OnPointerDown();
            else handler.OnPointerUp();
        }
    }

    /// Takes this frame's controls from the kept list, brought up to the scene first: those that take part, each with
    /// the innermost modal panel around it that takes part, and the modal panel shown last.
    internal void Collect(GameRuntime runtime)
    {
        _all.Clear();
        _scope.Clear();
        _modal = null;
        if (runtime.ActiveScene is not { } scene) return;
        Follow(runtime, scene);
        var entries = CollectionsMarshal.AsSpan(_entries);
        var i = 0;
        while (i < entries.Length)
        {
            // The entry starts its object's entries: an object that is off takes its descendants with it.
            ref readonly var group = ref entries[i];
            if (!group.Element.Object.ActiveInHierarchy)
            {
                i += group.Below;
                continue;
            }
            var own = i + group.Own;
            for (var k = i; k < own; k++)
            {
                var e = entries[k].Element;
                if (e is UiPanel p)
                {
                    if (p.modal && p.IsActiveAndEnabled) _modal = p;
                }
                else if (e.IsActiveAndEnabled)
                {
                    var b = (UiControl)e;
                    b.Owner = OwnerOf(entries, k);
                    _all.Add(b);
                }
            }
            i = own;
        }
        for (var k = 0; k < _all.Count; k++)
            if (_all[k].Owner == _modal) _scope.Add(_all[k]);
    }

    // The innermost modal panel that takes part around the entry at k.
    private static UiPanel? OwnerOf(ReadOnlySpan<Entry> entries, int k)
    {
        for (var up = entries[k].Up; up != 0; up = entries[k].Up)
        {
            k -= up;
            var p = (UiPanel)entries[k].Element;
            if (p.modal && p.IsActiveAndEnabled) return p;
        }
        return null;
    }

    /// Empties the list.
    protected override void Clear() => _entries.Clear();

    /// Adds the controls and panels of a top-level object's tree.
    protected override void AddTree(SceneObject root) => Walk(root, root, -1);

    /// Takes out those of a top-level object's tree; each tree's entries stand together, and every entry's distances
    /// stay within its tree, so the rest keep theirs. A tree without any (a world object's copy going back to its pool)
    /// had none to take out, and the list is not read through for it.
    protected override void RemoveTree(SceneObject root)
    {
        if (!HasEntries(root)) return;
        TakeOutTree(_entries, root);
    }

    /// A destroyed object below the top level with no control or panel of its own or below it (a world object) changes
    /// nothing here; one that had some makes the list gather anew, since its ancestors' entries count what lies below.
    protected override bool RemoveInner(SceneObject gone) => !HasEntries(gone);

    private static bool IsEntry(Component c) => c is UiControl or UiPanel;

    private static bool HasEntries(SceneObject o)
    {
        var comps = o.ComponentList;
        o.KnowKinds();
        for (var i = 0; i < comps.Count && o.HasUiElements; i++)
            if (IsEntry(comps[i])) return true;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (HasEntries(children[i])) return true;
        return false;
    }

    // Adds an object's entries and its descendants'; panel is the index of the last panel entry around the object.
    private void Walk(SceneObject o, SceneObject root, int panel)
    {
        var first = _entries.Count;
        var comps = o.ComponentList;
        // An object without interface elements (most of a level's) is passed over without reading its components.
        o.KnowKinds();
        for (var i = 0; i < comps.Count && o.HasUiElements; i++)
        {
            if (comps[i] is not UiElement e || !IsEntry(e)) continue;
            var at = _entries.Count;
            _entries.Add(new Entry(e, root, panel < 0 ? 0 : at - panel, 0, 0));
            if (e is UiPanel) panel = at;
        }
        var own = _entries.Count;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], root, panel);
        for (var k = first; k < own; k++) _entries[k] = _entries[k] with { Own = own - k, Below = _entries.Count - k };
    }
}
