/*
 * Checks the on-screen notice for a pad that joins or leaves, and the pause when the first pad
 * leaves a solo level. Frame runs one frame with an optional pad change, and Shown reads the
 * notice back from the draw list. The test confirms that nothing is drawn, sends one change, then
 * counts frames to the end of the notice.
 */
using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Menus;

/// A player's pad plugged in or pulled out says so on screen, and the first pad going pauses a solo level.
public class PadNoticeTests
{
    /// <summary>
    /// Each call builds a new snapshot, so a change lasts a single frame; slot -1 means no change.
    /// </summary>
    private static void Frame(GameHarness h, int slot = -1, bool joined = false)
    {
        var s = new InputSnapshot();
        if (slot >= 0) (joined ? s.PadJoined : s.PadLeft)[slot] = true;
        h.Runtime.RunFrame(GameHarness.FrameTime, s);
    }

    private static string? Shown(GameHarness h)
    {
        var draw = h.Runtime.Draw;
        for (var i = 0; i < draw.Count; i++)
            if (draw[i].Layer == PadNotice.Layer && draw[i].Kind == DrawKind.Text) return draw.TextOf(draw[i]);
        return null;
    }

    [Theory]
    [InlineData("Nivel1", 0, false, "Mando 1 desconectado", true)]
    [InlineData("Nivel1", 1, false, "Mando 2 desconectado", false)]
    [InlineData("Nivel1", 0, true, "Mando 1 conectado", false)]
    [InlineData("Pong", 0, false, "Mando 1 desconectado", false)]
    [InlineData("Pong", 3, true, "Mando 4 conectado", false)]
    public void A_pad_change_shows_a_notice_and_only_the_first_pad_leaving_pauses_a_solo_level(
        string scene, int slot, bool joined, string notice, bool pauses)
    {
        var h = new GameHarness(scene);
        // Shown reads the draw list, so drawing has to be on.
        h.Runtime.Drawing = true;
        var scale = h.Runtime.Clock.Scale;
        Frame(h);
        Assert.Null(Shown(h));

        Frame(h, slot, joined);

        Assert.Equal(notice, Shown(h));
        if (scene == "Nivel1") Assert.Equal(pauses, h.Find("PauseMenu/OptionsPanel").ActiveSelf);
        Assert.Equal(pauses ? 0f : scale, h.Runtime.Clock.Scale);
        // The notice must still be there two frames short of its time and be gone one frame past
        // it.
        var frames = (int)MathF.Ceiling(PadNotice.Seconds / GameHarness.FrameTime);
        for (var i = 0; i < frames - 2; i++) Frame(h);
        Assert.Equal(notice, Shown(h));
        for (var i = 0; i < 3; i++) Frame(h);
        Assert.Null(Shown(h));
    }
}
