using Tarvo.Engine.Input;

namespace Tarvo.Game.Tests.Monkey;

/// <summary>Random play from a seed: keys, taps, pad buttons and sticks of four pads, the pointer (presses, drags,
/// hovering) and touches, each held for a short random stretch of frames, as a restless player would.</summary>
/// <remarks>The same seed gives the same input frame after frame. Keys the game uses come up far more often than
/// the rest of the keyboard.</remarks>
public sealed class Monkey
{
    private static readonly Key[] Favourites = Keys("w", "a", "s", "d", "e", "q", "p", "z", "m", "space", "enter", "escape", "up", "down", "left", "right", "1", "2", "3", "4", "tab");

    private readonly Random _random;
    private readonly List<Key> _held = new();
    private readonly List<(int Pad, PadButton Button)> _buttons = new();
    private int _left;
    private float _fromX, _fromY, _toX, _toY;
    private int _length;
    private PointerMode _pointer;
    private int _fingers;
    private (int Pad, float X, float Y)? _stick;
    private Key? _tap;

    private enum PointerMode { None, Press, Drag, Hover }

    public Monkey(int seed) => _random = new Random(seed);

    /// Fills the snapshot of the next frame.
    public void Next(InputSnapshot input)
    {
        input.Clear();
        if (_left == 0) Choose();
        var t = _length <= 1 ? 1f : 1f - (float)(_left - 1) / (_length - 1);
        _left--;
        foreach (var k in _held) input.KeysDown[(int)k] = true;
        if (_tap is { } tap)
        {
            input.KeysTapped[(int)tap] = true;
            _tap = null;
        }
        for (var pad = 0; pad < InputSnapshot.PadSlots; pad++) input.PadConnected[pad] = true;
        foreach (var (pad, button) in _buttons) input.PadButtonsDown[pad * (int)PadButton.Count + (int)button] = true;
        if (_stick is { } s)
        {
            input.PadAxes[s.Pad * 2] = s.X;
            input.PadAxes[s.Pad * 2 + 1] = s.Y;
        }
        var x = _fromX + (_toX - _fromX) * t;
        var y = _fromY + (_toY - _fromY) * t;
        if (_pointer != PointerMode.None)
        {
            input.PointerX = x;
            input.PointerY = y;
            input.PointerDown = _pointer != PointerMode.Hover;
        }
        for (var f = 0; f < _fingers; f++) input.AddTouch(f, (x + 300f * f) % 1280f, (y + 170f * f) % 800f);
    }

    // A new stretch: what is held, for how long, where the pointer goes.
    private void Choose()
    {
        _length = _left = _random.Next(4) == 0 ? _random.Next(1, 4) : _random.Next(5, 60);
        _held.Clear();
        for (var n = _random.Next(4); n > 0; n--) _held.Add(AnyKey());
        _tap = _random.Next(3) == 0 ? AnyKey() : null;
        _buttons.Clear();
        for (var n = _random.Next(3); n > 0; n--) _buttons.Add((_random.Next(InputSnapshot.PadSlots), (PadButton)_random.Next((int)PadButton.Count)));
        _stick = _random.Next(3) == 0 ? (_random.Next(InputSnapshot.PadSlots), Axis(), Axis()) : null;
        _pointer = (PointerMode)_random.Next(4);
        _fromX = _random.Next(1280);
        _fromY = _random.Next(800);
        (_toX, _toY) = _pointer == PointerMode.Press ? (_fromX, _fromY) : (_random.Next(1280), _random.Next(800));
        _fingers = _random.Next(6) == 0 ? _random.Next(1, 3) : 0;
    }

    private Key AnyKey() => _random.Next(5) == 0 ? (Key)_random.Next(1, (int)Key.Count) : Favourites[_random.Next(Favourites.Length)];

    private float Axis() => _random.Next(3) switch { 0 => -1f, 1 => 1f, _ => (float)(_random.NextDouble() * 2 - 1) };

    private static Key[] Keys(params string[] names) => names.Select(n => KeyNames.TryParse(n, out var k) ? k : throw new ArgumentException(n)).ToArray();
}
