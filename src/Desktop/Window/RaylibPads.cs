using Raylib_cs;
using Tarvo.Engine.Input;

namespace Tarvo.Desktop.Window;

/// The window library's pads, read for the pad slot table: four pad numbers, names asked only when a pad appears.
internal sealed class RaylibPads : IPadDevices
{
    /// How far a stick must move before it counts (0 to 1 of its travel).
    public float DeadZone { get; set; } = 0.2f;

    /// The library's four pad numbers.
    public int Count => InputSnapshot.PadSlots;

    public bool IsPresent(int device) => Raylib.IsGamepadAvailable(device);

    public string NameOf(int device) => Raylib.GetGamepadName_(device);

    public bool IsDown(int device, PadButton button) => Raylib.IsGamepadButtonDown(device, KeyMap.ToRaylib(button));

    public float Axis(int device, int axis) =>
        KeyMap.ApplyDeadZone(Raylib.GetGamepadAxisMovement(device, axis == 0 ? GamepadAxis.LeftX : GamepadAxis.LeftY), DeadZone);
}
