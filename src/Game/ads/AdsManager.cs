using System.Globalization;
using Tarvo.Engine.Ads;
using Tarvo.Engine.Content;

/// <summary>The one component that talks to the advertising network: on waking it asks for one rewarded and one
/// interstitial advertisement; the solo levels show the interstitial, the friends menu the rewarded one.</summary>
/// <remarks>Other screens reach it through <see cref="singletonAds"/>. A new instance takes that place when it is empty
/// or names an instance whose object is destroyed; a second one woken while the first is alive destroys its own
/// object, yet still makes both requests. The network's events arrive on the game thread at the start of a frame.
/// The reward is paid through <see cref="uiManagerZOVE"/>, whose <c>caso</c> decides whether it pays.</remarks>
public class AdsManager : Component, IContentCheck
{
    /// The friends-menu component whose <c>caso</c> decides the reward and whose <c>Recompensa1</c> pays it; scenes
    /// without the friends menu (the first level) leave it unset, and a reward earned there pays nothing.
    public UiManagerZOVE? uiManagerZOVE;

    /// The program-wide instance.
    public static AdsManager? singletonAds;

    private InterstitialAdvert? interstitialAd;

    /// Raised when the interstitial advertisement has loaded.
    public SceneEvent OnAdLoadedEvent = new();

    /// Raised when the interstitial advertisement failed to load.
    public SceneEvent OnAdFailedToLoadEvent = new();

    /// Raised when the interstitial advertisement opens on screen.
    public SceneEvent OnAdOpeningEvent = new();

    /// Listeners may be set in a scene; nothing raises it.
    public SceneEvent OnAdFailedToShowEvent = new();

    /// Listeners may be set in a scene; nothing raises it.
    public SceneEvent OnUserEarnedRewardEvent = new();

    /// Raised when the interstitial advertisement is closed.
    public SceneEvent OnAdClosedEvent = new();

    /// Raised when the interstitial advertisement sends the user out of the game.
    public SceneEvent OnAdLeavingApplicationEvent = new();

    private RewardedAdvert? rewardedAd;

    /// The current interstitial advertisement object, if one was requested.
    public InterstitialAdvert? Interstitial => interstitialAd;

    /// The current rewarded advertisement object, if one was requested.
    public RewardedAdvert? Rewarded => rewardedAd;

    /// Finds the scene events' listeners while its scene is at hand; then the singleton rule, the rewarded request and
    /// the interstitial request.
    protected override void OnCreated()
    {
        OnAdLoadedEvent.Bind(this, nameof(OnAdLoadedEvent));
        OnAdFailedToLoadEvent.Bind(this, nameof(OnAdFailedToLoadEvent));
        OnAdOpeningEvent.Bind(this, nameof(OnAdOpeningEvent));
        OnAdFailedToShowEvent.Bind(this, nameof(OnAdFailedToShowEvent));
        OnUserEarnedRewardEvent.Bind(this, nameof(OnUserEarnedRewardEvent));
        OnAdClosedEvent.Bind(this, nameof(OnAdClosedEvent));
        OnAdLeavingApplicationEvent.Bind(this, nameof(OnAdLeavingApplicationEvent));
        if (singletonAds == null) singletonAds = this;
        else if (singletonAds != this) Destroy(Object);
        RequestRewardedAd();
        RequestAndLoadInterstitialAd();
    }

    /// Reports scene-event listeners that the scene cannot call.
    public void Check(Scene scene, Action<string> problem)
    {
        OnAdLoadedEvent.Check(scene, Object, nameof(OnAdLoadedEvent), problem);
        OnAdFailedToLoadEvent.Check(scene, Object, nameof(OnAdFailedToLoadEvent), problem);
        OnAdOpeningEvent.Check(scene, Object, nameof(OnAdOpeningEvent), problem);
        OnAdFailedToShowEvent.Check(scene, Object, nameof(OnAdFailedToShowEvent), problem);
        OnUserEarnedRewardEvent.Check(scene, Object, nameof(OnUserEarnedRewardEvent), problem);
        OnAdClosedEvent.Check(scene, Object, nameof(OnAdClosedEvent), problem);
        OnAdLeavingApplicationEvent.Check(scene, Object, nameof(OnAdLeavingApplicationEvent), problem);
    }

    /// Makes a new interstitial advertisement, forwards its events to the scene events, and loads it.
    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd = new InterstitialAdvert(Runtime.Ads, Runtime.Ads.Settings.InterstitialUnitId);
        interstitialAd.Loaded += (_, _) => OnAdLoadedEvent.Raise();
        interstitialAd.LoadFailed += (_, _) => OnAdFailedToLoadEvent.Raise();
        interstitialAd.Opening += (_, _) => OnAdOpeningEvent.Raise();
        interstitialAd.Closed += (_, _) => OnAdClosedEvent.Raise();
        interstitialAd.LeavingApplication += (_, _) => OnAdLeavingApplicationEvent.Raise();
        interstitialAd.Load(CreateAdRequest());
    }

    /// Shows the interstitial advertisement if it is loaded.
    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }

    /// Frees the interstitial advertisement, if one exists; the field keeps naming it.
    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
    }

    private AdRequest CreateAdRequest() => new AdRequestBuilder().Build();

    /// Makes a new rewarded advertisement, subscribes the four handlers, and loads it.
    public void RequestRewardedAd()
    {
        rewardedAd = new RewardedAdvert(Runtime.Ads, Runtime.Ads.Settings.RewardedUnitId);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.RewardEarned += HandleUserEarnedReward;
        rewardedAd.Load(new AdRequestBuilder().Build());
    }

    /// Shows the rewarded advertisement if it is loaded.
    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    /// The rewarded advertisement has loaded.
    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");

    /// The rewarded advertisement opened.
    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    /// The rewarded advertisement was closed.
    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Log.Info("HandleRewardedAdClosed event received");

    /// The user earned the reward: logs what the network reports, then pays the menu's own reward when its caso is 1.
    public void HandleUserEarnedReward(object? sender, AdReward args)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString("0.#################", CultureInfo.InvariantCulture) + " " + args.Type);
        if (uiManagerZOVE is not null && uiManagerZOVE.caso == 1) uiManagerZOVE.Recompensa1();
    }
}
