using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Ads;

/// <summary>The full-screen advertisement: while it shows, the game stands still behind it.</summary>
/// <remarks>
/// It advertises the game itself, counts down the advertisement's length in real time and has a close control
/// (the pointer on the cross, Escape, or pad East / Start on any pad) and a call to action (the pointer on it, Enter or
/// pad South) that follows the advertisement out of the game. A rewarded advertisement closed after its countdown
/// reached zero earns its reward; closed earlier it earns nothing. The runtime gives it the frame's input while it shows.
/// </remarks>
public sealed class AdOverlay : IDrawPass
{
    /// Draw layer above everything of the game.
    public const int Layer = 1_000_000;

    private const float CloseX = VirtualScreen.Width - 100f, CloseY = 24f, CloseW = 76f, CloseH = 64f;
    private const float ActionX = 440f, ActionY = 600f, ActionW = 400f, ActionH = 84f;

    private readonly AdNetwork _network;
    private Advert? _ad;
    private int _shownSecond = -1;
    private string _countdown = "";

    internal AdOverlay(AdNetwork network) => _network = network;

    /// Big title of the advertisement.
    public string Title { get; set; } = "Tarvo Adventure 2D";

    /// Line under the title.
    public string Tagline { get; set; } = "";

    /// Picture in the middle, if any.
    public Sprite? Picture { get; set; }

    /// An advertisement is on screen.
    public bool Showing => _ad is not null;

    /// The advertisement on screen.
    public Advert? Current => _ad;

    /// Real seconds it has been on screen.
    public float Elapsed { get; private set; }

    /// Real seconds it runs.
    public float Length { get; private set; }

    /// The countdown reached zero.
    public bool WatchedToEnd => _ad is not null && Elapsed >= Length;

    internal bool Begin(Advert ad)
    {
        if (_ad is not null) return false;
        _ad = ad;
        Elapsed = 0f;
        Length = _network.Settings.AdSeconds;
        _shownSecond = -1;
        return true;
    }

    /// Counts the frame's real time and answers the frame's input.
    public void Run(InputState input, float realSeconds)
    {
        if (_ad is null) return;
        if (realSeconds > 0f) Elapsed += MathF.Min(realSeconds, Timing.GameClock.MaxFrameStep);
        var pointerClose = input.PointerPressed && Inside(input.PointerX, input.PointerY, CloseX, CloseY, CloseW, CloseH);
        var pointerAction = input.PointerPressed && Inside(input.PointerX, input.PointerY, ActionX, ActionY, ActionW, ActionH);
        if (pointerAction || input.WasPressed(Key.Enter) || AnyPad(input, PadButton.South)) Follow();
        if (pointerClose || input.WasPressed(Key.Escape) || AnyPad(input, PadButton.East) || AnyPad(input, PadButton.Start)) Close();
    }

    /// Closes the advertisement; a rewarded one watched to its end earns its reward first.
    public void Close()
    {
        var ad = _ad;
        if (ad is null) return;
        var earned = ad.Rewarded && Elapsed >= Length;
        _ad = null;
        if (earned)
        {
            var s = _network.Settings;
            _network.Raise(ad, AdEvent.Earned, new AdReward(s.RewardAmount, s.RewardType));
        }
        _network.Raise(ad, AdEvent.Closed, null);
    }

    /// Follows the advertisement's call to action: the user leaves for the advertised game (this one, so nothing opens).
    public void Follow()
    {
        if (_ad is { } ad) _network.Raise(ad, AdEvent.Leaving, null);
    }

    /// Adds the advertisement's drawing while it shows.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        if (_ad is not { } ad) return;
        Rect(draw, 0, 0, VirtualScreen.Width, VirtualScreen.Height, 0x1A1C2CFF);
        Rect(draw, 80, 110, VirtualScreen.Width - 160, 580, 0x29366FFF);
        Rect(draw, 92, 122, VirtualScreen.Width - 184, 556, 0x3B5DC9FF);
        Text(draw, "Anuncio", 24, 24, 300, 40, 26, 0xC6D4DFFF, 0f);
        Text(draw, Title, 100, 150, VirtualScreen.Width - 200, 80, 64, 0xFFCD75FF, 0.5f);
        if (Tagline.Length > 0) Text(draw, Tagline, 100, 236, VirtualScreen.Width - 200, 50, 32, 0xF4F4F4FF, 0.5f);
        if (Picture is { } p)
        {
            var scale = MathF.Max(1f, MathF.Floor(240f / MathF.Max(p.Width, p.Height)));
            var w = p.Width * scale;
            var h = p.Height * scale;
            draw.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Space = DrawSpace.Screen, Layer = Layer, TextureId = p.TextureId,
                SrcX = p.X, SrcY = p.Y, SrcW = p.Width, SrcH = p.Height,
                X = (VirtualScreen.Width - w) / 2f, Y = 300f + (280f - h) / 2f, W = w, H = h, Color = 0xFFFFFFFF,
            });
        }
        Rect(draw, ActionX, ActionY, ActionW, ActionH, 0x38B764FF);
        Text(draw, "¡Juega ya! [Enter]", ActionX, ActionY, ActionW, ActionH, 34, 0xFFFFFFFF, 0.5f);
        Rect(draw, CloseX, CloseY, CloseW, CloseH, 0x5D275DFF);
        Text(draw, "X", CloseX, CloseY - 6, CloseW, CloseH, 40, 0xFFFFFFFF, 0.5f);
        Text(draw, "[Esc]", CloseX - 10, CloseY + CloseH, CloseW + 20, 24, 18, 0xFFF09AFF, 0.5f);
        Text(draw, Countdown(ad), 100, 720, VirtualScreen.Width - 200, 50, 30, 0xFFFFFFFF, 0.5f);
    }

    private string Countdown(Advert ad)
    {
        var left = (int)MathF.Ceiling(MathF.Max(0f, Length - Elapsed));
        var key = left * 2 + (ad.Rewarded ? 1 : 0);
        if (key != _shownSecond)
        {
            _shownSecond = key;
            _countdown = ad.Rewarded
                ? left > 0 ? $"Recompensa en {left} s" : "¡Recompensa conseguida! Ya puedes cerrar"
                : left > 0 ? $"El anuncio termina en {left} s" : "Ya puedes cerrar";
        }
        return _countdown;
    }

    private static bool Inside(float px, float py, float x, float y, float w, float h) => px >= x && px <= x + w && py >= y && py <= y + h;

    private static bool AnyPad(InputState input, PadButton b)
    {
        for (var p = 0; p < InputSnapshot.PadSlots; p++)
            if (input.WasPadPressed(p, b)) return true;
        return false;
    }

    private static void Rect(DrawList draw, float x, float y, float w, float h, uint color) =>
        draw.Add(new DrawCommand { Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = Layer, X = x, Y = y, W = w, H = h, Color = color });

    private static void Text(DrawList draw, string text, float x, float y, float w, float h, float size, uint color, float align) =>
        draw.AddText(new DrawCommand
        {
            Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = Layer, X = x, Y = y, W = w, H = h, Size = size,
            Color = color, PivotX = align, FlipX = true,
        }, text);
}
