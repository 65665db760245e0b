namespace Tarvo.Engine.Input;

/// The input as components read it: held, pressed this frame and released this frame, by key name.
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _padHeld = new bool[InputSnapshot.PadSlots * (int)PadButton.Count];
    private readonly bool[] _padPressed = new bool[InputSnapshot.PadSlots * (int)PadButton.Count];
    private readonly float[] _axes = new float[InputSnapshot.PadSlots * 2];
    private readonly bool[] _padJoined = new bool[InputSnapshot.PadSlots], _padLeft = new bool[InputSnapshot.PadSlots];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyPressed = new bool[(int)Key.Count];
    private bool _pointerWasDown, _focusSeen;
    private readonly int[] _touchIds = new int[InputSnapshot.TouchSlots];
    private readonly float[] _touchX = new float[InputSnapshot.TouchSlots], _touchY = new float[InputSnapshot.TouchSlots];

    /// Whether the game's window has the focus.
    public bool WindowFocused { get; private set; } = true;

    /// The window lost the focus in this frame (a window that never had it has lost nothing).
    public bool FocusLost { get; private set; }

    /// A control is waiting for the next key or pad button (a key being changed on the controls screen): while set,
    /// menus leave the keyboard and the pads alone.
    public bool KeyCapture { get; set; }

    /// What answers to each key name (by default the key itself).
    public InputBindings Bindings { get; } = new();

    /// Every pointer of the screen: the mouse, each finger, the players' cursors.
    public PointerSet Pointers { get; } = new();

    /// Pointer position in virtual-screen pixels.
    public float PointerX { get; private set; }

    /// Pointer position in virtual-screen pixels.
    public float PointerY { get; private set; }

    /// The pointer is down.
    public bool PointerHeld { get; private set; }

    /// The pointer went down this frame.
    public bool PointerPressed { get; private set; }

    /// The pointer went up this frame.
    public bool PointerReleased { get; private set; }

    /// Fingers on a touch screen in this frame.
    public int TouchCount { get; private set; }

    /// The id of a touch of this frame (stays the same while that finger is down).
    public int TouchId(int index) => _touchIds[index];

    /// Where a touch of this frame is, in virtual-screen pixels.
    public float TouchX(int index) => _touchX[index];

    /// Where a touch of this frame is, in virtual-screen pixels.
    public float TouchY(int index) => _touchY[index];

    /// The key is down in this frame.
    public bool IsHeld(Key key) => _held[(int)key];

    /// The key went down in this frame.
    public bool WasPressed(Key key) => _pressed[(int)key];

    /// The key went up in this frame.
    public bool WasReleased(Key key) => _released[(int)key];

    /// The named key is down in this frame; an unknown name reads as not held.
    public bool IsHeld(string name) => KeyNames.TryParse(name, out var k) && _held[(int)k];

    /// The named key went down in this frame.
    public bool WasPressed(string name) => KeyNames.TryParse(name, out var k) && _pressed[(int)k];

    /// The named key went up in this frame.
    public bool WasReleased(string name) => KeyNames.TryParse(name, out var k) && _released[(int)k];

    /// The keyboard key itself went down this frame, whatever the key names are bound to.
    public bool WasKeyPressed(Key key) => _keyPressed[(int)key];

    /// The keyboard key itself is down, whatever the key names are bound to.
    public bool IsKeyHeld(Key key) => _keyDown[(int)key];

    /// The first keyboard key that went down this frame (<see cref="Key.None"/> when none did).
    public Key FirstKeyPressed()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (_keyPressed[(int)k]) return k;
        return Key.None;
    }

    /// A controller button is down.
    public bool IsPadHeld(int pad, PadButton button) => (uint)pad < InputSnapshot.PadSlots && _padHeld[pad * (int)PadButton.Count + (int)button];

    /// A controller button went down this frame.
    public bool WasPadPressed(int pad, PadButton button) => (uint)pad < InputSnapshot.PadSlots && _padPressed[pad * (int)PadButton.Count + (int)button];

    /// A controller's left stick, x (right positive) or y (down positive).
    public float PadAxis(int pad, int axis) => (uint)pad < InputSnapshot.PadSlots ? _axes[pad * 2 + (axis & 1)] : 0f;

    /// A player's pad was plugged in this frame.
    public bool PadJoined(int pad) => (uint)pad < InputSnapshot.PadSlots && _padJoined[pad];

    /// A player's pad went away this frame (its buttons read as released from now on).
    public bool PadLeft(int pad) => (uint)pad < InputSnapshot.PadSlots && _padLeft[pad];

    /// Takes the devices' report for a new frame; player cursors move by <paramref name="realSeconds"/> of their speed.
    public void Apply(InputSnapshot s, float realSeconds = 0f)
    {
        for (var i = 0; i < _held.Length; i++)
        {
            // A key pressed and let go again between two frames counts as held for one frame, so a quick tap
            // jumps as surely as a longer press; it reads as released in the next frame.
            var was = _held[i];
            var tapped = s.KeysTapped[i];
            var now = Bindings.Any && Bindings.IsBound((Key)i) ? Bindings.Read((Key)i, s, out tapped) : s.KeysDown[i] || tapped;
            _pressed[i] = now && (!was || tapped);
            _released[i] = was && !now;
            _held[i] = now;
            var down = s.KeysDown[i] || s.KeysTapped[i];
            _keyPressed[i] = down && (!_keyDown[i] || s.KeysTapped[i]);
            _keyDown[i] = down;
        }
        for (var i = 0; i < _padHeld.Length; i++)
        {
            var now = s.PadButtonsDown[i];
            _padPressed[i] = now && !_padHeld[i];
            _padHeld[i] = now;
        }
        Array.Copy(s.PadAxes, _axes, _axes.Length);
        Array.Copy(s.PadJoined, _padJoined, _padJoined.Length);
        Array.Copy(s.PadLeft, _padLeft, _padLeft.Length);
        FocusLost = _focusSeen && WindowFocused && s.WindowUnfocused;
        WindowFocused = !s.WindowUnfocused;
        _focusSeen |= WindowFocused;
        PointerX = s.PointerX;
        PointerY = s.PointerY;
        PointerHeld = s.PointerDown;
        PointerPressed = s.PointerDown && !_pointerWasDown;
        PointerReleased = !s.PointerDown && _pointerWasDown;
        _pointerWasDown = s.PointerDown;
        TouchCount = s.TouchCount;
        Array.Copy(s.TouchIds, _touchIds, _touchIds.Length);
        Array.Copy(s.TouchX, _touchX, _touchX.Length);
        Array.Copy(s.TouchY, _touchY, _touchY.Length);
        Pointers.Update(s, this, realSeconds);
    }
}
