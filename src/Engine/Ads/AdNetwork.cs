using Tarvo.Engine.Core;

namespace Tarvo.Engine.Ads;

/// <summary>The simulated advertising network the game's advertisement objects talk to.</summary>
/// <remarks>
/// Like a real network it answers loads after a delay and raises its events on a worker thread of its own; each
/// raised event is posted to the runtime's <see cref="GameThreadQueue"/>, so subscribers run on the game thread at the
/// start of a frame, in the order the network raised them. Whether a load is filled is drawn when the load is asked for,
/// from <see cref="AdSettings.Seed"/> when set, so a seeded run decides the same way every time. With
/// <see cref="AdDelivery.Instant"/> nothing waits: the result is posted at once and arrives at the start of the next frame.
/// </remarks>
public sealed class AdNetwork
{
    private readonly GameThreadQueue _gameThread;
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private AdSettings _settings = new();
    private Random _random = Random.Shared;

    /// Creates a network that hands its events to <paramref name="gameThread"/>.
    public AdNetwork(GameThreadQueue gameThread)
    {
        _gameThread = gameThread;
        Overlay = new AdOverlay(this);
    }

    /// The settings used by the next load and the next advertisement shown.
    public AdSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _settings = value;
            _random = value.Seed is { } seed ? new Random(seed) : Random.Shared;
        }
    }

    /// The full-screen advertisement that covers the game while one is shown.
    public AdOverlay Overlay { get; }

    /// Raised on the game thread each time an advertisement object starts to load.
    public event Action<Advert>? LoadStarted;

    /// Raised on the thread that raises a network event (a worker thread unless delivery is instant), just before the
    /// event is handed to the game thread; gives the managed id of that thread. For diagnostics and tests.
    public event Action<Advert, int>? RaisedOn;

    /// Starts a load: decides the fill now, reports after the load delay.
    internal void BeginLoad(Advert ad)
    {
        var s = _settings;
        bool filled;
        lock (_gate) filled = s.FillRate >= 1 || (s.FillRate > 0 && _random.NextDouble() < s.FillRate);
        LoadStarted?.Invoke(ad);
        var kind = filled ? AdEvent.Loaded : AdEvent.LoadFailed;
        if (s.Delivery == AdDelivery.Instant)
        {
            Post(ad, kind, null);
            return;
        }
        Task.Delay(TimeSpan.FromSeconds(s.LoadDelaySeconds))
            .ContinueWith(_ => Post(ad, kind, null), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// Raises an event of an advertisement from the network's worker thread, in order with the others it raises.
    internal void Raise(Advert ad, AdEvent kind, object? data)
    {
        if (_settings.Delivery == AdDelivery.Instant)
        {
            Post(ad, kind, data);
            return;
        }
        lock (_gate)
            _tail = _tail.ContinueWith(_ => Post(ad, kind, data), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// Hands an event to the game thread; callable from any thread.
    internal void Post(Advert ad, AdEvent kind, object? data)
    {
        RaisedOn?.Invoke(ad, Environment.CurrentManagedThreadId);
        _gameThread.Post(() => ad.Deliver(kind, data));
    }
}
