/*
 * Translates keys and pad buttons through lookup tables that are built once, when the class is
 * first used, and then only read. The key table comes from one switch and the reverse table is
 * that table inverted, so a key added to the switch works in both directions. Lookups check the
 * index first, so an out-of-range value gives the "none" result instead of throwing. The dead-zone
 * arithmetic stands apart and uses no table.
 */
using Raylib_cs;
using Tarvo.Engine.Input;

namespace Tarvo.Desktop.Window;

/// The game's keys and pad buttons as the window library names them.
public static class KeyMap
{
    private static readonly KeyboardKey[] ToDevice = BuildKeys();
    /// <summary>
    /// Must stay below ToDevice: static fields are initialised in the order they are written, and
    /// BuildReverse reads that table.
    /// </summary>
    private static readonly Key[] FromDevice = BuildReverse();
    private static readonly GamepadButton[] Pad = BuildPad();

    /// The device key for a game key; <see cref="KeyboardKey.Null"/> for <see cref="Key.None"/> or an unknown value.
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)ToDevice.Length ? ToDevice[(int)key] : KeyboardKey.Null;

    /// The game key for a device key code; <see cref="Key.None"/> when the game has no such key.
    public static Key FromRaylib(int code) => (uint)code < (uint)FromDevice.Length ? FromDevice[code] : Key.None;

    /// The device button for a pad button.
    public static GamepadButton ToRaylib(PadButton button) =>
        (uint)button < (uint)Pad.Length ? Pad[(int)button] : GamepadButton.Unknown;

    /// Removes the stick's dead zone (|v| below 0.2 reads 0) and rescales the rest back to 0..1.
    public static float ApplyDeadZone(float value, float deadZone = 0.2f)
    {
        var a = MathF.Abs(value);
        // Written as a negated "greater than" so that NaN, which fails every comparison, also
        // reads 0.
        if (!(a > deadZone)) return 0f;
        // With the default zone, -0.6 becomes (0.6 - 0.2) / 0.8 = 0.5 and gets its sign back:
        // -0.5. Starting from 0 at the zone's edge avoids a jump there, and the cap holds readings
        // beyond 1.
        return MathF.CopySign(MathF.Min(1f, (a - deadZone) / (1f - deadZone)), value);
    }

    /// <summary>
    /// The three ranges map by offset, so both enums must list those keys in the same unbroken
    /// order: Key.C is two past Key.A and lands two past KeyboardKey.A.
    /// </summary>
    private static KeyboardKey Map(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Num0 and <= Key.Num9 => KeyboardKey.Zero + (key - Key.Num0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        _ => KeyboardKey.Null,
    };

    private static KeyboardKey[] BuildKeys()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = Key.None; k < Key.Count; k++) map[(int)k] = Map(k);
        return map;
    }

    private static Key[] BuildReverse()
    {
        var max = 0;
        foreach (var d in ToDevice) max = Math.Max(max, (int)d);
        // Sized by the highest device code in use, plus one so that code is itself a valid index.
        // Codes between mapped keys keep the enum's zero value.
        var map = new Key[max + 1];
        // Unmapped keys are skipped, or they would all claim the slot of KeyboardKey.Null.
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (ToDevice[(int)k] != KeyboardKey.Null) map[(int)ToDevice[(int)k]] = k;
        return map;
    }

    private static GamepadButton[] BuildPad()
    {
        var map = new GamepadButton[(int)PadButton.Count];
        // Positions, not printed letters, decide the match: South is the lowest of the four face
        // buttons. The library calls the shoulder buttons Trigger1.
        for (var b = PadButton.South; b < PadButton.Count; b++)
            map[(int)b] = b switch
            {
                PadButton.South => GamepadButton.RightFaceDown,
                PadButton.East => GamepadButton.RightFaceRight,
                PadButton.West => GamepadButton.RightFaceLeft,
                PadButton.North => GamepadButton.RightFaceUp,
                PadButton.DPadUp => GamepadButton.LeftFaceUp,
                PadButton.DPadDown => GamepadButton.LeftFaceDown,
                PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
                PadButton.DPadRight => GamepadButton.LeftFaceRight,
                PadButton.Start => GamepadButton.MiddleRight,
                PadButton.Select => GamepadButton.MiddleLeft,
                PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
                PadButton.RightShoulder => GamepadButton.RightTrigger1,
                _ => GamepadButton.Unknown,
            };
        return map;
    }
}
