namespace Tarvo.Engine.Ads;

/// What a load asks the network for; the game sends it empty (no keywords, no test devices, no extras).
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;

    /// Words that describe the audience of the advertisement.
    public IReadOnlyList<string> Keywords { get; }
}

/// Builds an <see cref="AdRequest"/>.
public sealed class AdRequestBuilder
{
    private readonly List<string> _keywords = new();

    /// Adds a keyword.
    public AdRequestBuilder AddKeyword(string keyword)
    {
        _keywords.Add(keyword);
        return this;
    }

    /// Makes the request.
    public AdRequest Build() => new(_keywords.ToArray());
}

/// Why a load or a show failed.
public sealed class AdErrorEventArgs : EventArgs
{
    /// Creates the details.
    public AdErrorEventArgs(string message) => Message = message;

    /// What went wrong.
    public string Message { get; }
}

/// The reward a user earned by watching a rewarded advertisement to its end.
public sealed class AdReward : EventArgs
{
    /// Creates the reward.
    public AdReward(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }

    /// The amount the network reports.
    public double Amount { get; }

    /// The type the network reports.
    public string Type { get; }
}
