using System.Numerics;

namespace Tarvo.Engine.Input;

/// What drives a pointer.
public enum PointerKind : byte { Mouse, Touch, PadCursor, KeyCursor }

/// <summary>One of the screen's pointers: the mouse, a finger, or a player's cursor moved by a pad stick or keys.</summary>
/// <remarks>Each pointer is one object for the whole run, so a component that was pressed by it can keep it and read
/// where it is every frame. Positions are virtual-screen pixels (1280 × 800, y down); <see cref="World"/> is the same
/// point seen through the scene's main camera, in world units (y up), worked out after input is read.</remarks>
public sealed class Pointer
{
    internal Pointer(int slot, PointerKind kind, int player)
    {
        Slot = slot;
        Kind = kind;
        Player = player;
    }

    /// Its place in the set of pointers, fixed for the run.
    public int Slot { get; }

    /// What drives it.
    public PointerKind Kind { get; }

    /// The player it belongs to (0 for player 1), or -1 for the mouse and fingers, which belong to nobody.
    public int Player { get; }

    /// Whether it is on the screen this frame (a finger down, a pad plugged in, a cursor switched on).
    public bool Present { get; internal set; }

    /// Position in virtual-screen pixels.
    public float X { get; internal set; }

    /// Position in virtual-screen pixels.
    public float Y { get; internal set; }

    /// Whether it is down (button, finger, pad's south button, the cursor's press key).
    public bool Held { get; internal set; }

    /// It went down this frame.
    public bool Pressed { get; internal set; }

    /// It went up this frame (or its finger left the screen).
    public bool Released { get; internal set; }

    /// Its position in world units through the main camera, this frame.
    public Vector2 World { get; set; }

    /// Set when an on-screen control took this press, so nothing under the control is pressed as well.
    public bool Claimed { get; set; }

    /// What this pointer pressed and still holds (kept by the part of the engine that delivered the press).
    public object? Holding { get; set; }

    /// The device's id of the finger while one drives it.
    internal int TouchId = -1;

    internal void Set(bool present, float x, float y, bool held)
    {
        var was = Held;
        Present = present;
        X = x;
        Y = y;
        Held = present && held;
        Pressed = Held && !was;
        Released = !Held && was;
        if (Pressed) Claimed = false;
    }
}
