using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Menus;

/// Every menu has its first control focused on arrival, so Enter or the pad's south button works at once.
public class MenuFocusTests
{
    private static UiControl? Focused(GameHarness h) => h.Runtime.InputPasses.OfType<UiInputPass>().Single().Focused;

    [Fact]
    public void Pad_one_alone_goes_from_the_title_screen_into_a_level_and_through_its_pause_menu()
    {
        var h = new GameHarness("Menu");
        h.Run(1);
        Assert.Same(h.Find("Canvas/JugarSolo").GetComponent<UiButton>(), Focused(h));
        h.RunScript("1 pad0:south");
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
        Assert.Null(Focused(h));
    }

    [Fact]
    public void A_panel_focuses_its_first_control_and_closing_it_gives_the_focus_back()
    {
        var h = new GameHarness("Nivel1");
        h.RunScript("5\n1 tap:escape\n2\n1 tap:up\n1\n1 tap:down\n1\n1 tap:down\n1\n1 tap:down\n1");
        var ajustes = h.Find("PauseMenu/OptionsPanel/MasOpciones").GetComponent<UiButton>();
        Assert.Same(ajustes, Focused(h));
        h.RunScript("1 tap:enter\n2");
        Assert.Same(h.Find("PauseMenu/AnotherOptions/PantallaCompleta").GetComponent<UiButton>(), Focused(h));
        h.RunScript("1 pad0:east\n2");
        Assert.False(h.Find("PauseMenu/AnotherOptions").ActiveSelf);
        Assert.Same(ajustes, Focused(h));
    }
}
