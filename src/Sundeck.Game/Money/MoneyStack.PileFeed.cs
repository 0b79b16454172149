namespace Sundeck.Game.Money;

// A payment as a routine body that is used again: the steps of Add written out, so that a client paying into a
// pile allocates nothing once the pile has taken a few payments.
public sealed partial class MoneyStack
{
    // Feeds a pile makes at creation: payments of clients paying one after the other overlap a little.
    private const int SpareFeeds = 4;

    // Feeds that ended, ready for the next payment. A feed stopped half-way (its caller deactivated) never comes back.
    private readonly Stack<PileFeed> _spareFeeds = new(2 * SpareFeeds);

    private void MakeSpareFeeds()
    {
        for (int i = 0; i < SpareFeeds; i++) _spareFeeds.Push(new PileFeed(this));
    }

    private PileFeed TakeFeed(int amount, Vector3? from)
    {
        PileFeed feed = _spareFeeds.Count > 0 ? _spareFeeds.Pop() : new PileFeed(this);
        feed.Begin(amount, from);
        return feed;
    }

    /// <summary>One payment of <c>amount</c> bills, one per <see cref="delay"/>, then the re-lay (see <see cref="Add"/>).</summary>
    private sealed class PileFeed(MoneyStack pile) : IEnumerator
    {
        private int _amount;
        private int _placed;
        private Vector3? _from;
        private bool _ended;

        public object? Current { get; private set; }

        public void Begin(int amount, Vector3? from)
        {
            _amount = amount;
            _placed = 0;
            _from = from;
            _ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_ended) return false;
            if (_placed < _amount)
            {
                _placed++;
                if (_from.HasValue)
                {
                    MoneyInstance wallet = MoneyInstance.For(pile)
                        ?? throw new InvalidOperationException($"{pile}: the scene has no wallet (MoneyInstance).");
                    wallet.MoneyTransfer(pile._addMoney, _from.Value, pile.GetPoint(pile.childrenList.Count), null, 0.25f);
                }
                else pile.AddMoney();
                pile._wait.Seconds = pile.delay;
                Current = pile._wait;
                return true;
            }
            _ended = true;
            Current = null;
            pile.Sort();
            pile._spareFeeds.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException("A payment runs once; the pile starts a new one.");
    }
}
