using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

/// <summary>Says on screen for a moment when a player's pad is plugged in or goes away ("Mando 2 conectado"), and
/// pauses a solo level when the first pad goes, as losing the window's focus does.</summary>
/// <remarks>The notice counts real time, so it goes on a paused level too; a newer change replaces it.</remarks>
public sealed class PadNotice : IInputPass, IDrawPass
{
    /// How long a notice shows, in real seconds.
    public const float Seconds = 2.5f;

    private static readonly string[] JoinedTexts = Texts("conectado"), LeftTexts = Texts("desconectado");

    private string? _text;
    private float _left;

    /// The notice showing now, or null.
    public string? Text => _left > 0f ? _text : null;

    /// Notes the frame's pad changes; the first pad going away pauses a solo level.
    public void Run(GameRuntime runtime)
    {
        _left = MathF.Max(0f, _left - runtime.Clock.RealDelta);
        var input = runtime.Input;
        for (var slot = 0; slot < JoinedTexts.Length; slot++)
        {
            if (input.PadJoined(slot)) Show(JoinedTexts[slot]);
            if (!input.PadLeft(slot)) continue;
            Show(LeftTexts[slot]);
            if (slot == 0) FocusPause.Pause(runtime);
        }
    }

    /// Draws the notice at the foot of the screen, below the pause panel.
    public void Run(GameRuntime runtime, DrawList draw)
    {
        if (_left <= 0f || _text is null) return;
        const float w = 380f, h = 40f;
        const float x = (VirtualScreen.Width - w) / 2f, y = VirtualScreen.Height - h - 16f;
        var fade = MathF.Min(1f, _left / 0.4f);
        draw.Add(new DrawCommand
        {
            Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = Layer, X = x, Y = y, W = w, H = h,
            Color = 0x14141E00u | (uint)(210f * fade),
        });
        draw.AddText(new DrawCommand
        {
            Kind = DrawKind.Text, Space = DrawSpace.Screen, Layer = Layer, Order = 1, X = x, Y = y, W = w, H = h,
            Size = 20f, PivotX = 0.5f, FlipX = true, Color = 0xFFFFFF00u | (uint)(255f * fade),
        }, _text);
    }

    /// Draw layer of the notice: above every canvas, below the death flash and the advert, which draw at the top layer.
    public const int Layer = 30_000;

    private void Show(string text)
    {
        _text = text;
        _left = Seconds;
    }

    private static string[] Texts(string what)
    {
        var texts = new string[Tarvo.Engine.Input.InputSnapshot.PadSlots];
        for (var i = 0; i < texts.Length; i++) texts[i] = $"Mando {i + 1} {what}";
        return texts;
    }
}
