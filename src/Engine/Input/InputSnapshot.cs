namespace Tarvo.Engine.Input;

/// Buttons of a game controller, named after their place on the pad.
public enum PadButton { South, East, West, North, DPadUp, DPadDown, DPadLeft, DPadRight, Start, Select, LeftShoulder, RightShoulder, Count }

/// What the devices reported for one frame. The host fills it; the engine reads it at the start of the frame.
public sealed class InputSnapshot
{
    /// Number of controller slots.
    public const int PadSlots = 4;

    /// Keys down at the moment of the snapshot.
    public readonly bool[] KeysDown = new bool[(int)Key.Count];

    /// Keys that went down during the frame, even if already released again (short taps).
    public readonly bool[] KeysTapped = new bool[(int)Key.Count];

    /// Pointer position in virtual-screen pixels (mouse or first touch).
    public float PointerX, PointerY;

    /// Whether the pointer (left mouse button or a touch) is down.
    public bool PointerDown;

    /// Most touches reported at once.
    public const int TouchSlots = 10;

    /// Number of fingers on a touch screen; each has an id that stays the same while it is down.
    public int TouchCount;

    /// Id and position (virtual-screen pixels) of each touch, indexed 0 to <see cref="TouchCount"/> − 1.
    public readonly int[] TouchIds = new int[TouchSlots];

    /// Touch positions in virtual-screen pixels.
    public readonly float[] TouchX = new float[TouchSlots], TouchY = new float[TouchSlots];

    /// Adds a touch; ignored once every slot is taken.
    public void AddTouch(int id, float x, float y)
    {
        if (TouchCount == TouchSlots) return;
        TouchIds[TouchCount] = id;
        TouchX[TouchCount] = x;
        TouchY[TouchCount] = y;
        TouchCount++;
    }

    /// Whether each controller slot has a pad plugged in.
    public readonly bool[] PadConnected = new bool[PadSlots];

    /// Player slots whose pad was plugged in this frame (pads there from the start are not reported).
    public readonly bool[] PadJoined = new bool[PadSlots];

    /// Player slots whose pad went away this frame; the slot is kept for it.
    public readonly bool[] PadLeft = new bool[PadSlots];

    /// Buttons down per pad, indexed [pad * PadButton.Count + button].
    public readonly bool[] PadButtonsDown = new bool[PadSlots * (int)PadButton.Count];

    /// Left stick per pad, x then y, each in [-1, 1] (y up is negative, as pads report it).
    public readonly float[] PadAxes = new float[PadSlots * 2];

    /// Whether the game's window has lost the keyboard focus (another window is in front).
    public bool WindowUnfocused;

    /// Clears every field.
    public void Clear()
    {
        Array.Clear(KeysDown);
        Array.Clear(KeysTapped);
        Array.Clear(PadConnected);
        Array.Clear(PadJoined);
        Array.Clear(PadLeft);
        Array.Clear(PadButtonsDown);
        Array.Clear(PadAxes);
        PointerX = PointerY = 0;
        PointerDown = false;
        WindowUnfocused = false;
        TouchCount = 0;
    }

    /// Copies every field from another snapshot.
    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.KeysDown, KeysDown, KeysDown.Length);
        Array.Copy(other.KeysTapped, KeysTapped, KeysTapped.Length);
        Array.Copy(other.PadConnected, PadConnected, PadConnected.Length);
        Array.Copy(other.PadJoined, PadJoined, PadJoined.Length);
        Array.Copy(other.PadLeft, PadLeft, PadLeft.Length);
        Array.Copy(other.PadButtonsDown, PadButtonsDown, PadButtonsDown.Length);
        Array.Copy(other.PadAxes, PadAxes, PadAxes.Length);
        PointerX = other.PointerX;
        PointerY = other.PointerY;
        PointerDown = other.PointerDown;
        WindowUnfocused = other.WindowUnfocused;
        TouchCount = other.TouchCount;
        Array.Copy(other.TouchIds, TouchIds, TouchIds.Length);
        Array.Copy(other.TouchX, TouchX, TouchX.Length);
        Array.Copy(other.TouchY, TouchY, TouchY.Length);
    }
}
