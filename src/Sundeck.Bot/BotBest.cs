namespace Sundeck.Bot;

/// <summary>
/// The one shape of the bot's "best by score" choices: offer each candidate with its score, the lowest wins, and a
/// score at or above the limit never does. A struct, so choosing allocates nothing.
/// </summary>
internal struct BotBest<T> where T : class
{
    private float _score;

    /// <summary>Starts a choice that only takes scores below <paramref name="limit"/>.</summary>
    public BotBest(float limit) => _score = limit;

    public BotBest() : this(float.MaxValue) { }

    /// <summary>The winner so far; null while no candidate has scored below the limit.</summary>
    public T? Item { get; private set; }

    /// <summary>The candidate wins when its score is lower than every earlier one (the first of equals stays).</summary>
    public void Offer(T candidate, float score)
    {
        if (score >= _score) return;
        _score = score;
        Item = candidate;
    }
}
