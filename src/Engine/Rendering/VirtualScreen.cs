namespace Tarvo.Engine.Rendering;

/// The fixed resolution the game is drawn at; the host scales it to the window.
public static class VirtualScreen
{
    /// Width in virtual pixels.
    public const int Width = 1280;

    /// Height in virtual pixels.
    public const int Height = 800;

    /// Sorting layers by name, back to front.
    public static readonly string[] SortingLayers = { "Background", "Far", "Default", "Tiles", "Items", "Enemies", "Player", "Effects", "Foreground", "Front" };

    /// The number of a sorting layer; unknown names draw on "Default".
    public static int LayerOf(string name)
    {
        var i = Array.IndexOf(SortingLayers, name);
        return i < 0 ? 2 : i;
    }
}
