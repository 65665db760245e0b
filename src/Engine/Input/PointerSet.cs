namespace Tarvo.Engine.Input;

/// <summary>Every pointer of the screen at once, so several players can press and drag at the same time.</summary>
/// <remarks>
/// The mouse is always there (it stands down while fingers touch, as touch screens move the mouse with the first
/// finger). Each finger is a pointer of its own from the frame it lands until it leaves. Player cursors exist only
/// while a screen asks for them (<see cref="UseCursors"/>): one per plugged-in pad (left stick moves it, the south
/// button or the one chosen with <see cref="SetPadPress"/> presses), and up to two on the keyboard, read through the
/// key names (player 1: W A S D, left shift presses; player 2: the arrow keys, right shift presses), so bindings move
/// them too. Cursors start where the screen puts them and stay inside the screen.
/// </remarks>
public sealed class PointerSet
{
    /// Slot of the mouse.
    public const int MouseSlot = 0;

    /// First slot of the fingers.
    public const int FirstTouchSlot = 1;

    /// First slot of the pad cursors (pad N at FirstPadSlot + N).
    public const int FirstPadSlot = FirstTouchSlot + InputSnapshot.TouchSlots;

    /// First slot of the keyboard players' cursors.
    public const int FirstKeySlot = FirstPadSlot + InputSnapshot.PadSlots;

    /// Keyboard players that can have a cursor.
    public const int KeyPlayers = 2;

    /// Number of pointers.
    public const int Count = FirstKeySlot + KeyPlayers;

    private static readonly Key[,] KeyBindings =
    {
        { Key.W, Key.A, Key.S, Key.D, Key.LeftShift },
        { Key.Up, Key.Left, Key.Down, Key.Right, Key.RightShift },
    };

    private readonly Pointer[] _all = new Pointer[Count];
    private readonly PadButton[] _padPress = [PadButton.South, PadButton.South, PadButton.South, PadButton.South];
    private CursorSettings? _cursors;

    /// Creates the fixed set of pointers.
    public PointerSet()
    {
        _all[MouseSlot] = new Pointer(MouseSlot, PointerKind.Mouse, -1);
        for (var i = 0; i < InputSnapshot.TouchSlots; i++) _all[FirstTouchSlot + i] = new Pointer(FirstTouchSlot + i, PointerKind.Touch, -1);
        for (var i = 0; i < InputSnapshot.PadSlots; i++) _all[FirstPadSlot + i] = new Pointer(FirstPadSlot + i, PointerKind.PadCursor, i);
        for (var i = 0; i < KeyPlayers; i++) _all[FirstKeySlot + i] = new Pointer(FirstKeySlot + i, PointerKind.KeyCursor, i);
    }

    /// The pointer in a slot.
    public Pointer this[int slot] => _all[slot];

    /// The mouse.
    public Pointer Mouse => _all[MouseSlot];

    /// The cursor settings of the screen that asked for player cursors, if any.
    public CursorSettings? Cursors => _cursors;

    /// The button that presses a pad's cursor (the south button unless the player chose another).
    public PadButton PadPress(int pad) => _padPress[pad];

    /// Makes another button press a pad's cursor.
    public void SetPadPress(int pad, PadButton button)
    {
        if ((uint)pad < InputSnapshot.PadSlots) _padPress[pad] = button;
    }

    /// Switches the player cursors on with these settings, each cursor at its starting point.
    public void UseCursors(CursorSettings settings)
    {
        _cursors = settings;
        for (var i = 0; i < InputSnapshot.PadSlots; i++) Place(_all[FirstPadSlot + i], settings.Start(i));
        for (var i = 0; i < KeyPlayers; i++) Place(_all[FirstKeySlot + i], settings.Start(i));
    }

    /// Switches the player cursors off (they let go of whatever they held).
    public void StopCursors(CursorSettings settings)
    {
        if (!ReferenceEquals(_cursors, settings)) return;
        _cursors = null;
    }

    /// Marks the presses of this frame at a virtual-screen point as taken by an on-screen control.
    public void ClaimPressAt(float x, float y)
    {
        for (var i = 0; i < Count; i++)
        {
            var p = _all[i];
            if (p.Pressed && MathF.Abs(p.X - x) < 0.5f && MathF.Abs(p.Y - y) < 0.5f) p.Claimed = true;
        }
    }

    /// Reads this frame's devices into the pointers; cursors move by <paramref name="realSeconds"/> of their speed.
    public void Update(InputSnapshot s, InputState keys, float realSeconds)
    {
        var touching = s.TouchCount > 0;
        _all[MouseSlot].Set(true, s.PointerX, s.PointerY, s.PointerDown && !touching);
        UpdateTouches(s);

        var c = _cursors;
        for (var pad = 0; pad < InputSnapshot.PadSlots; pad++)
        {
            var p = _all[FirstPadSlot + pad];
            if (c is null || !c.padCursors || !s.PadConnected[pad])
            {
                p.Set(false, p.X, p.Y, false);
                continue;
            }
            var dx = s.PadAxes[pad * 2] * c.padSpeed * realSeconds;
            var dy = s.PadAxes[pad * 2 + 1] * c.padSpeed * realSeconds;
            p.Set(true, Clamp(p.X + dx, 1280f), Clamp(p.Y + dy, 800f), s.PadButtonsDown[pad * (int)PadButton.Count + (int)_padPress[pad]]);
        }
        for (var k = 0; k < KeyPlayers; k++)
        {
            var p = _all[FirstKeySlot + k];
            if (c is null || k >= c.keyPlayers)
            {
                p.Set(false, p.X, p.Y, false);
                continue;
            }
            var step = c.keySpeed * realSeconds;
            var dx = (keys.IsHeld(KeyBindings[k, 3]) ? step : 0f) - (keys.IsHeld(KeyBindings[k, 1]) ? step : 0f);
            var dy = (keys.IsHeld(KeyBindings[k, 2]) ? step : 0f) - (keys.IsHeld(KeyBindings[k, 0]) ? step : 0f);
            p.Set(true, Clamp(p.X + dx, 1280f), Clamp(p.Y + dy, 800f), keys.IsHeld(KeyBindings[k, 4]));
        }
    }

    private void UpdateTouches(InputSnapshot s)
    {
        // A finger keeps the slot it landed in; fingers gone from the screen let go; new ones take a slot that was
        // free before this frame (a slot let go this frame keeps its release for this frame).
        for (var slot = 0; slot < InputSnapshot.TouchSlots; slot++)
        {
            var p = _all[FirstTouchSlot + slot];
            if (p.TouchId < 0)
            {
                p.Set(false, p.X, p.Y, false);
                continue;
            }
            var found = Find(s, p.TouchId);
            if (found >= 0) p.Set(true, s.TouchX[found], s.TouchY[found], true);
            else
            {
                p.TouchId = -1;
                p.Set(false, p.X, p.Y, false);
            }
        }
        for (var t = 0; t < s.TouchCount; t++)
        {
            if (SlotOf(s.TouchIds[t]) >= 0) continue;
            for (var slot = 0; slot < InputSnapshot.TouchSlots; slot++)
            {
                var p = _all[FirstTouchSlot + slot];
                if (p.TouchId >= 0 || p.Released) continue;
                p.TouchId = s.TouchIds[t];
                p.Set(true, s.TouchX[t], s.TouchY[t], true);
                break;
            }
        }
    }

    private static int Find(InputSnapshot s, int id)
    {
        for (var t = 0; t < s.TouchCount; t++)
            if (s.TouchIds[t] == id) return t;
        return -1;
    }

    private int SlotOf(int touchId)
    {
        for (var slot = 0; slot < InputSnapshot.TouchSlots; slot++)
            if (_all[FirstTouchSlot + slot].TouchId == touchId) return slot;
        return -1;
    }

    private static void Place(Pointer p, System.Numerics.Vector2 at)
    {
        p.X = at.X;
        p.Y = at.Y;
    }

    private static float Clamp(float v, float max) => Math.Clamp(v, 0f, max);
}

/// How a screen wants its player cursors: which exist, how fast they move, where they start and their colours.
public sealed class CursorSettings
{
    /// Keyboard players that get a cursor (0 to 2).
    public int keyPlayers = 2;

    /// Whether every plugged-in pad gets a cursor.
    public bool padCursors = true;

    /// Speed of a key cursor, virtual pixels per second.
    public float keySpeed = 520f;

    /// Speed of a pad cursor at full stick, virtual pixels per second.
    public float padSpeed = 800f;

    /// Starting points of players 1 to 4's cursors, virtual pixels.
    public System.Numerics.Vector2[] starts = Array.Empty<System.Numerics.Vector2>();

    /// The starting point of a player's cursor (the screen's centre when none is given).
    public System.Numerics.Vector2 Start(int player) => player < starts.Length ? starts[player] : new(640f, 400f);
}
