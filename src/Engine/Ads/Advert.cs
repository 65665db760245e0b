namespace Tarvo.Engine.Ads;

/// Where an advertisement object is in its life.
public enum AdvertState { New, Loading, Loaded, Failed, Showing, Shown, Destroyed }

/// <summary>One advertisement of the simulated network, made for an ad unit identifier: load it with a request, ask
/// whether it is loaded, show it once.</summary>
/// <remarks>The network does its work on a worker thread and raises the events there; each event is handed to the
/// game thread and reaches its subscribers at the start of a frame, before any game code of that frame. The state the
/// game sees changes only on the game thread, together with the event that reports it.</remarks>
public abstract class Advert
{
    /// Makes an advertisement object for a unit identifier on a network.
    protected Advert(AdNetwork network, string unitId)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(unitId);
        Network = network;
        UnitId = unitId;
    }

    /// The network that serves it.
    public AdNetwork Network { get; }

    /// The ad unit identifier it was made for.
    public string UnitId { get; }

    /// Where it is in its life (game thread).
    public AdvertState State { get; private set; }

    /// The advertisement has loaded and can be shown.
    public event EventHandler<EventArgs>? Loaded;

    /// The load found no advertisement or failed.
    public event EventHandler<AdErrorEventArgs>? LoadFailed;

    /// The advertisement could not be shown.
    public event EventHandler<AdErrorEventArgs>? ShowFailed;

    /// The advertisement opened over the game.
    public event EventHandler<EventArgs>? Opening;

    /// The advertisement was closed and the game goes on.
    public event EventHandler<EventArgs>? Closed;

    /// The user followed the advertisement out of the game.
    public event EventHandler<EventArgs>? LeavingApplication;

    /// Is this a rewarded advertisement.
    public abstract bool Rewarded { get; }

    /// Asks the network for an advertisement; ignored while loading, loaded, showing or destroyed.
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State is AdvertState.Loading or AdvertState.Loaded or AdvertState.Showing or AdvertState.Destroyed) return;
        State = AdvertState.Loading;
        Network.BeginLoad(this);
    }

    /// Whether it is loaded and not yet shown.
    public bool IsLoaded() => State == AdvertState.Loaded;

    /// Shows it over the game when loaded; otherwise does nothing.
    public void Show()
    {
        if (State != AdvertState.Loaded) return;
        if (!Network.Overlay.Begin(this))
        {
            Network.Raise(this, AdEvent.ShowFailed, null);
            return;
        }
        State = AdvertState.Showing;
        Network.Raise(this, AdEvent.Opening, null);
    }

    /// Stops it for good: nothing is shown and no event of it is raised any more.
    protected void Kill() => State = AdvertState.Destroyed;

    /// Runs on the game thread: moves the state on and tells the subscribers.
    internal void Deliver(AdEvent kind, object? data)
    {
        if (State == AdvertState.Destroyed) return;
        switch (kind)
        {
            case AdEvent.Loaded:
                if (State != AdvertState.Loading) return;
                State = AdvertState.Loaded;
                Loaded?.Invoke(this, EventArgs.Empty);
                break;
            case AdEvent.LoadFailed:
                if (State != AdvertState.Loading) return;
                State = AdvertState.Failed;
                LoadFailed?.Invoke(this, new AdErrorEventArgs((string?)data ?? "no fill"));
                break;
            case AdEvent.ShowFailed:
                ShowFailed?.Invoke(this, new AdErrorEventArgs("another advertisement is on screen"));
                break;
            case AdEvent.Opening:
                Opening?.Invoke(this, EventArgs.Empty);
                break;
            case AdEvent.Earned:
                if (data is AdReward reward) RaiseEarned(reward);
                break;
            case AdEvent.Closed:
                State = AdvertState.Shown;
                Closed?.Invoke(this, EventArgs.Empty);
                break;
            case AdEvent.Leaving:
                LeavingApplication?.Invoke(this, EventArgs.Empty);
                break;
        }
    }

    /// Tells the subscribers of an earned reward (rewarded advertisements only).
    private protected virtual void RaiseEarned(AdReward reward) { }
}

/// A full-screen advertisement shown between screens; it can be destroyed.
public sealed class InterstitialAdvert : Advert
{
    /// Makes an interstitial for a unit identifier.
    public InterstitialAdvert(AdNetwork network, string unitId) : base(network, unitId) { }

    /// Not rewarded.
    public override bool Rewarded => false;

    /// Frees it: it can no longer be shown and raises no more events.
    public void Destroy() => Kill();
}

/// A full-screen advertisement that pays a reward when watched to its end.
public sealed class RewardedAdvert : Advert
{
    /// Makes a rewarded advertisement for a unit identifier.
    public RewardedAdvert(AdNetwork network, string unitId) : base(network, unitId) { }

    /// Rewarded.
    public override bool Rewarded => true;

    /// The user watched it to its end; carries the amount and type the network reports.
    public event EventHandler<AdReward>? RewardEarned;

    private protected override void RaiseEarned(AdReward reward) => RewardEarned?.Invoke(this, reward);
}

/// The events the network raises.
internal enum AdEvent : byte { Loaded, LoadFailed, ShowFailed, Opening, Earned, Closed, Leaving }
