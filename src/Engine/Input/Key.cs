namespace Tarvo.Engine.Input;

/// The keyboard keys the game knows, independent of any windowing library.
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// Key names as the game's components and input scripts write them ("space", "d", "right", ...).
public static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = Build();

    /// Finds the key for a name; names are lower case ("space", "left", "a", "5", "f11").
    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name, out key);

    /// The canonical name of a key.
    public static string NameOf(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.Num0 and <= Key.Num9 => ((char)('0' + (key - Key.Num0))).ToString(),
        >= Key.F1 and <= Key.F12 => "f" + (key - Key.F1 + 1),
        _ => key switch
        {
            Key.Space => "space", Key.Enter => "enter", Key.Escape => "escape", Key.Tab => "tab",
            Key.Backspace => "backspace", Key.Left => "left", Key.Right => "right", Key.Up => "up",
            Key.Down => "down", Key.LeftShift => "left shift", Key.RightShift => "right shift",
            Key.LeftControl => "left ctrl", Key.RightControl => "right ctrl",
            _ => "none",
        },
    };

    private static Dictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.Ordinal);
        for (var k = Key.A; k < Key.Count; k++) map[NameOf(k)] = k;
        map["return"] = Key.Enter;
        map["esc"] = Key.Escape;
        // Names without a space, for input scripts, whose tokens are split at spaces.
        map["lshift"] = Key.LeftShift;
        map["rshift"] = Key.RightShift;
        map["lctrl"] = Key.LeftControl;
        map["rctrl"] = Key.RightControl;
        return map;
    }
}
