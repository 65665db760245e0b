using Tarvo.Engine.Ads;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Friends;

/// The friends menu's advertisement control says what it can do.
public class AdvertButtonTests
{
    private static UiButton Button(GameHarness h) => h.Find("VerAnuncio").GetComponent<UiButton>()!;

    [Fact]
    public void It_says_loading_and_does_not_answer_until_the_advert_is_ready_then_offers_it()
    {
        // A network that answers from its own thread after a moment, as a real one does.
        var h = new GameHarness("2-3-4-Jugadores", setup: r => r.Ads.Settings = new AdSettings { Delivery = AdDelivery.Threaded, FillRate = 1, LoadDelaySeconds = 0.3f });
        h.Run(1);
        Assert.Equal("Cargando anuncio…", Button(h).text);
        Assert.False(Button(h).interactable);
        h.RunScript("1 tap:m\n2");
        Assert.False(h.Runtime.Ads.Overlay.Showing);

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Button(h).interactable && waited.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(10);
            h.Run(1);
        }
        Assert.Equal("Ver anuncio: +25 monedas", Button(h).text);
    }

    [Fact]
    public void It_is_off_when_no_advert_can_load()
    {
        var h = Ads.Menu(Ads.Instant(fillRate: 0));
        h.Run(5);
        Assert.Equal("No hay anuncios ahora", Button(h).text);
        Assert.False(Button(h).interactable);
    }
}
