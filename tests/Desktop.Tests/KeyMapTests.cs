/*
 * Checks the key map by walking the game's enums, so a newly added key or button without a device
 * counterpart fails here. Keys are tested in both directions, pad buttons only towards the device.
 * Fixed pairs back up the walks, and the last theory covers the stick's dead zone.
 */
using Raylib_cs;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Input;

namespace Tarvo.Desktop.Tests;

/// Every key and pad button of the game reaches a device key, and device keys come back as the same game key.
public sealed class KeyMapTests
{
    [Fact]
    public void EveryGameKeyHasItsOwnDeviceKeyAndComesBack()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            // None and Count are markers, not keys, and have no device key to find.
            if (key is Key.None or Key.Count) continue;
            var device = KeyMap.ToRaylib(key);
            Assert.True(device != KeyboardKey.Null, $"{key} has no device key");
            // Two game keys on one device key could not both come back from FromRaylib, so sharing
            // is reported with both names.
            Assert.True(seen.TryAdd(device, key), $"{key} and {seen.GetValueOrDefault(device)} share {device}");
            Assert.Equal(key, KeyMap.FromRaylib((int)device));
        }
    }

    /// <summary>
    /// The walk above would still pass if two keys were swapped in both directions; these pairs pin
    /// the actual meaning.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Num0, KeyboardKey.Zero)]
    [InlineData(Key.Num9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Space, KeyboardKey.Space)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.Up, KeyboardKey.Up)]
    [InlineData(Key.RightControl, KeyboardKey.RightControl)]
    public void KeysMapByTheirMeaning(Key key, KeyboardKey device) => Assert.Equal(device, KeyMap.ToRaylib(key));

    /// <summary>
    /// Left Alt and keypad Enter are real device keys without a game key; the numbers must give
    /// None too rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData((int)KeyboardKey.LeftAlt)]
    [InlineData((int)KeyboardKey.KpEnter)]
    [InlineData(100000)]
    public void DeviceKeysTheGameDoesNotKnowReadAsNone(int code) => Assert.Equal(Key.None, KeyMap.FromRaylib(code));

    [Fact]
    public void EveryPadButtonHasItsOwnDeviceButton()
    {
        var seen = new HashSet<GamepadButton>();
        // Counts upwards from South, so the buttons must stay consecutive with Count last.
        for (var b = PadButton.South; b < PadButton.Count; b++)
        {
            var device = KeyMap.ToRaylib(b);
            Assert.True(device != GamepadButton.Unknown, $"{b} has no device button");
            Assert.True(seen.Add(device), $"{b} shares {device}");
        }
        Assert.Equal(GamepadButton.RightFaceDown, KeyMap.ToRaylib(PadButton.South));
        Assert.Equal(GamepadButton.LeftFaceUp, KeyMap.ToRaylib(PadButton.DPadUp));
        Assert.Equal(GamepadButton.MiddleRight, KeyMap.ToRaylib(PadButton.Start));
        Assert.Equal(GamepadButton.LeftTrigger1, KeyMap.ToRaylib(PadButton.LeftShoulder));
    }

    /// <summary>
    /// The expected values fit a dead zone of 0.2 with the rest stretched to full range: (0.6 -
    /// 0.2) / 0.8 = 0.5. Exactly 0.2 still reads as zero, -1.3 is clamped to -1 and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.19f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.3f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void TheStickIgnoresItsDeadZoneAndStillReachesFullTilt(float raw, float expected) =>
        Assert.Equal(expected, KeyMap.ApplyDeadZone(raw), 0.0001f);
}
