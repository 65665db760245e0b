namespace Tarvo.Engine.Ui;

/// An interface element that answers to the pointer and can take the keyboard / pad focus (buttons, sliders).
public abstract class UiControl : UiElement
{
    /// Arrow keys and the D-pad can move the focus onto this control.
    public bool focusable = true;

    /// The control has the focus when its screen or panel opens (else a panel's top-left control has it, and a
    /// screen's own controls start without).
    public bool startFocused;

    /// Whether the control answers at all.
    public bool interactable = true;

    /// The pointer is over the control.
    public bool Hovered { get; internal set; }

    /// The control has the keyboard / pad focus.
    public bool Focused { get; internal set; }

    /// The innermost modal panel around the control in this frame.
    internal UiPanel? Owner;

    /// The pointer went down over the control.
    internal abstract void PointerBegin(float px, float py);

    /// The pointer moved while held after going down over the control.
    internal virtual void PointerDrag(float px, float py) { }

    /// The pointer went up after going down over the control.
    internal abstract void PointerEnd();

    /// Enter or pad South went down (true) or up (false) while focused.
    internal virtual void Submit(bool down, bool fromPad) { }

    /// A left / right step while focused; true when the control used it (so the focus stays).
    internal virtual bool Step(int direction) => false;

    /// Forgets hover and focus when hidden.
    protected internal override void OnDisabled()
    {
        Hovered = false;
        Focused = false;
    }
}
