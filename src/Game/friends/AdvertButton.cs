using Tarvo.Engine.Ads;
using Tarvo.Engine.Ui;

/// <summary>Keeps the friends menu's advertisement control truthful: it says "Cargando anuncio…" and does not answer
/// until the rewarded advertisement has loaded, offers it once loaded, and stays off when none could load or the one
/// loaded has been watched.</summary>
public class AdvertButton : Component
{
    /// The control that shows the advertisement.
    public UiButton? button;

    /// What the control says while an advertisement is ready (the scene's own text when left empty).
    public string readyText = "";

    /// What it says while one is loading.
    public string loadingText = "Cargando anuncio…";

    /// What it says when none could load or the one loaded was watched.
    public string noneText = "No hay anuncios ahora";

    private AdvertState? _shown;

    /// Takes the scene's text as the ready text when none is set.
    protected override void OnCreated()
    {
        if (readyText.Length == 0 && button is not null) readyText = button.text;
    }

    /// Follows the advertisement's state.
    protected override void OnFrame()
    {
        if (button is null) return;
        var state = AdsManager.singletonAds?.Rewarded?.State ?? AdvertState.Failed;
        if (state == _shown) return;
        _shown = state;
        button.interactable = state == AdvertState.Loaded;
        button.text = state switch
        {
            AdvertState.Loaded => readyText,
            AdvertState.New or AdvertState.Loading => loadingText,
            _ => noneText,
        };
    }
}
