/*
 * Plays the menus with keyboard and pad alone and checks which control holds the focus at each
 * step. Inputs are written as scripts in which each line gives a number of frames and what is held
 * during them, and a bare number lets frames pass with no input. The focus is read from the
 * runtime's UiInputPass and compared by reference with the button at a path. The later classes use
 * the same scripts for the character panel and for presses on locked levels.
 */
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Menus;

/// Every menu has its first control focused on arrival, so Enter or the pad's south button works at once.
public class MenuFocusTests
{
    /// <summary>
    /// Single throws unless the runtime has exactly one UiInputPass; the result is null when
    /// nothing is focused.
    /// </summary>
    private static UiControl? Focused(GameHarness h) => h.Runtime.InputPasses.OfType<UiInputPass>().Single().Focused;

    [Fact]
    public void Pad_one_alone_goes_from_the_title_screen_into_a_level_and_through_its_pause_menu()
    {
        var h = new GameHarness("Menu");
        h.Run(1);
        Assert.Same(h.Find("Canvas/JugarSolo").GetComponent<UiButton>(), Focused(h));
        h.RunScript("1 pad0:south");
        // The title screen waits 0.9 s before loading, hence the wide limit of 120 frames; the
        // level button below gets only 10.
        h.RunUntil(() => h.Runtime.Scenes.ActiveName == "LevelSelection", 120);
        h.Run(1);
        Assert.Same(h.Find("Canvas/BotonNivel1").GetComponent<UiButton>(), Focused(h));
        h.RunScript("1 pad0:south");
        h.RunUntil(() => h.Runtime.Scenes.ActiveName == "Nivel1", 10);

        h.RunScript("20\n1 pad0:start\n2");
        Assert.Equal(0f, h.Runtime.Clock.Scale);
        Assert.Same(h.Find("PauseMenu/OptionsPanel/Continuar").GetComponent<UiButton>(), Focused(h));
        h.RunScript("1 pad0:south\n2");
        Assert.False(h.Find("PauseMenu/OptionsPanel").ActiveSelf);
        Assert.Equal(1f, h.Runtime.Clock.Scale);
        // With the pause panel closed no control may keep the focus, or the south button would
        // still press it during play.
        Assert.Null(Focused(h));
    }

    [Fact]
    public void A_panel_focuses_its_first_control_and_closing_it_gives_the_focus_back()
    {
        var h = new GameHarness("Nivel1");
        // Escape opens the pause panel, then the focus is moved by single taps, each followed by
        // an idle frame so that the next one counts as a new press.
        h.RunScript("5\n1 tap:escape\n2\n1 tap:up\n1\n1 tap:down\n1\n1 tap:down\n1");
        var ajustes = h.Find("PauseMenu/OptionsPanel/MasOpciones").GetComponent<UiButton>();
        Assert.Same(ajustes, Focused(h));
        h.RunScript("1 tap:enter\n2");
        Assert.Same(h.Find("PauseMenu/AnotherOptions/PantallaCompleta").GetComponent<UiButton>(), Focused(h));
        h.RunScript("1 pad0:east\n2");
        Assert.False(h.Find("PauseMenu/AnotherOptions").ActiveSelf);
        // The focus returns to the button that opened the panel, not to the pause panel's first
        // control.
        Assert.Same(ajustes, Focused(h));
    }
}

/// Pad 1 on the characters screen: it walks into the door, picks a character in the panel without walking away.
public class CharacterScreenPadTests
{
    [Fact]
    public void Pad_one_walks_into_the_door_and_picks_a_character_with_the_d_pad_without_leaving_it()
    {
        var h = new GameHarness("Personajes");
        var panel = h.Find("Canvas/SkinsPanel");
        var player = h.Find("Player");
        h.Run(10);
        // Right is held until the door opens the panel, for at most 300 frames; three idle frames
        // then show that the player stays in the doorway.
        h.RunUntil(() => panel.ActiveSelf, 300, "pad0:right");
        h.Run(3);
        Assert.True(panel.ActiveSelf, $"walked out of the door: {player.Position}");
        // The D-pad both walks and moves the focus, so the position is kept to prove that the two
        // presses below reach only the panel.
        var x = player.Position.X;
        var focus = h.Runtime.InputPasses.OfType<UiInputPass>().Single();
        Assert.Same(h.Find("Canvas/SkinsPanel/BotonRana").GetComponent<UiButton>(), focus.Focused);

        h.RunScript("1 pad0:right\n3\n1 pad0:right\n3");
        Assert.Same(h.Find("Canvas/SkinsPanel/BotonPinkMan").GetComponent<UiButton>(), focus.Focused);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(x, player.Position.X, 2);

        // The south button that chooses does not jump, then or while it is still held after the panel closed.
        var y = player.Position.Y;
        // South is held for 8 frames, past the choice itself, then released for 20 so that a late
        // jump would show.
        h.RunScript("8 pad0:south\n20");
        Assert.Equal("PinkMan", h.Prefs.GetString("PlayerSelected"));
        Assert.False(panel.ActiveSelf);
        Assert.True(player.Position.Y < y + 0.05f, "choosing also jumped");
    }
}

/// A locked level answers a press with a shake and a dull sound, and opens nothing.
public class LockedLevelTests
{
    /// <summary>
    /// Three ways to reach level 2: focus and confirm by keyboard, the same by pad, and the level's
    /// own number key.
    /// </summary>
    [Theory]
    [InlineData("1 tap:right\n1\n1 tap:enter")]
    [InlineData("1 pad0:right\n1\n1 pad0:south")]
    [InlineData("1 tap:2")]
    public void A_locked_level_shakes_and_sounds_and_stays_shut(string press)
    {
        var h = new GameHarness("LevelSelection");
        h.Run(2);
        var locked = h.Find("Canvas/BotonNivel2").GetComponent<UiButton>()!;
        // Guards the premise: the harness gets no stored progress here, and level 2 must start
        // locked.
        Assert.False(locked.interactable);
        h.RunScript(press);
        Assert.True(locked.ShakeLeft > 0f);
        Assert.Equal("locked", h.Runtime.Audio.LastPlayed);
        // Gives the shake time to run down to exactly 0.
        h.Run(60);
        Assert.Equal("LevelSelection", h.Runtime.Scenes.ActiveName);
        Assert.Equal(0f, locked.ShakeLeft);
    }

    [Fact]
    public void A_click_on_a_locked_level_shakes_it_too()
    {
        var h = new GameHarness("LevelSelection");
        h.Run(2);
        var locked = h.Find("Canvas/BotonNivel3").GetComponent<UiButton>()!;
        var r = locked.Rect;
        // The script takes whole pixels, so the centre is cut to integers. One frame of pointer is
        // enough: the shake starts on the press.
        h.RunScript($"1 pointer:{(int)(r.Left + r.Width / 2)},{(int)(r.Top + r.Height / 2)}");
        Assert.True(locked.ShakeLeft > 0f);
        Assert.Equal("LevelSelection", h.Runtime.Scenes.ActiveName);
    }
}
