using Raylib_cs;

namespace Tarvo.Desktop.Window;

/// Colour conversions between the game's 0xRRGGBBAA numbers and the window library.
internal static class Colors
{
    /// The colour of a 0xRRGGBBAA number.
    public static Color From(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
