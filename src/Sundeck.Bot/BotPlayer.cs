using Sundeck.Engine.Interface;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Products;
using Sundeck.Game.Staff;
using Sundeck.Game.Upgrades;
using Sundeck.Game;

namespace Sundeck.Bot;

/// <summary>
/// A player that plays with what a person has: the joystick and clicks on buttons that are on screen. It looks at
/// the scene (pads and their prices, shelves running low, cash on piles, clients waiting at the register, the staff
/// window's cards, the popup, the helm), picks one errand at a time, walks there round obstacles and stands until
/// the errand is done. It calls nothing a person's input could not: the host runs
/// <see cref="BeforeFrame"/> before each frame, and the bot only sets the frame's stick and clicks buttons.
/// </summary>
public sealed class BotPlayer
{
    private const float ThinkSeconds = 0.25f;
    private const float StandTolerance = 0.3f;
    private const float WalkTimeout = 30f;
    private const float AvoidSeconds = 20f;
    private const float ClickSeconds = 0.4f;
    private const int BigPileBills = 12;

    private readonly World _world;
    private readonly BotView _view = new();
    private readonly BotWalker _walker;
    private readonly Dictionary<Component, float> _avoid = [];

    private Scene? _scene;
    private float _nextThink;
    private BotTaskKind _task;
    private Component? _target;
    private float _taskStart;
    private float _arrivedAt = -1f;
    private float _lastProgressTime;
    private int _lastWallet;
    private MoneyInstance? _wallet;
    private float _nextClick;
    private float _staffRetryAt;
    private readonly BotStaffCards _cards = new();
    private int _storedStage = -1;
    private bool _affordable;
    private readonly BotTally _tally = new();

    public BotPlayer(World world, int seed)
    {
        _world = world;
        _walker = new BotWalker(new GameRandom(seed));
    }

    public BotReport Report { get; } = new();

    /// <summary>The venue's health over the run (the report's Health table).</summary>
    public BotHealth Health { get; } = new();

    /// <summary>The stored stage has passed the venue's last one: every stage is complete.</summary>
    public bool AllStagesDone => _view.StageCount > 0 && _storedStage >= _view.StageCount;

    /// <summary>
    /// The game time at which a timed run stops, when the bot is told. In its last <see cref="LastShoppingSeconds"/>
    /// it buys nothing more at the office: a hire or an upgrade bought then could not show what it pays back.
    /// </summary>
    public float? RunEnds { get; set; }

    /// <summary>The stretch at the end of a timed run without office purchases.</summary>
    public const float LastShoppingSeconds = 480f;

    /// <summary>The most minutes of the current income an upgrade step may cost: a dearer one would not pay back soon.</summary>
    public const float UpgradeMinutes = 12f;

    /// <summary>The errand under way, for a window caption or a test.</summary>
    public BotTaskKind Task => _task;

    /// <summary>Looks, decides, and sets the coming frame's stick (and maybe clicks a button).</summary>
    public void BeforeFrame()
    {
        float now = _world.Time.Time;
        if (_world.ActiveScene != _scene) SceneChanged(now);
        Health.Observe(_world, now);
        int stored = _world.Settings.GetInt(StoredKeys.Stage);
        if (_storedStage >= 0 && stored > _storedStage)
        {
            // The last pad completes the stage at once: note it before the stage's record closes.
            _tally.CountPurchases(_world, _view, Report);
            Report.CompleteStage(_storedStage, now);
        }
        _storedStage = stored;

        if (now >= _nextThink)
        {
            _nextThink = now + ThinkSeconds;
            _view.Refresh(_world);
            // After the last stage the venue plays on: that free play gets a record of its own.
            if (_view.StageCount > 0) Report.FreePlayFrom = _view.StageCount;
            Report.BeginStage(Math.Min(_view.Stage, Report.FreePlayFrom), now);
            _tally.Count(_world, _view, Report);
            _cards.Watch(_view, now);
            _upgrades.NoteLines(_view.Factories.Count);
            _affordable = SomethingAffordable();
            Think(now);
        }
        _wallet = MoneyInstance.In(_world);
        ObserveWallet(now);

        Vector2 stick = Vector2.Zero;
        if (_view.Player != null && _task != BotTaskKind.None)
        {
            stick = _walker.Steer(_world, _view.Player, StickFrame());
            if (_walker.Arrived && _arrivedAt < 0f) _arrivedAt = now;
        }
        _world.Input.SetJoystick(stick.X, stick.Y);
    }

    private void ObserveWallet(float now) =>
        Report.Observe(now, _wallet?.moneyAmount, _wallet?.Earned ?? 0, _wallet?.Spent ?? 0, _affordable);

    private void SceneChanged(float now)
    {
        // The old scene's last frame may have moved money (the stage's last payment step): count it first.
        ObserveWallet(now);
        _wallet = null;
        _scene = _world.ActiveScene;
        _avoid.Clear();
        _tally.SceneChanged();
        EndTask();
        _nextThink = now + 0.3f;
        Report.SceneChanged();
    }

    private void Think(float now)
    {
        // What is on screen comes first, as for a person: the stage's popup, then the staff window.
        if (_view.ButtonCalling<GameManager>(nameof(GameManager.Play)) is { } play)
        {
            EndTask();
            Click(play, now);
            return;
        }
        if (_view.ButtonCalling<StaffWindow>(nameof(StaffWindow.PurchaseHelper)) is { } helper)
        {
            EndTask();
            UseStaffWindow(helper, now);
            return;
        }
        if (BotUpgradeShop.IsOpen(_view))
        {
            EndTask();
            UseUpgradeWindow(now);
            return;
        }
        if (_task != BotTaskKind.None && !Done(now)) return;
        EndTask();
        Choose(now);
    }

    /// <summary>
    /// The next errand, in the order a sensible person would pick: the helm once the stage is done, away with what
    /// the arms hold, the tutorial's arrow, a grown pile, a pad the wallet pays for, a hand for the venue, the
    /// register, any pile, the voyage, stock for the emptiest shelf; else wait by the register.
    /// </summary>
    private void Choose(float now)
    {
        if (SailOnFinished(now) || PutAwayCarried(now) || FollowArrow(now) || CollectBigPile(now) || BuyPad(now)
            || VisitStaffDesk(now) || ManRegister(now) || CollectPile(now) || StartVoyage(now) || FetchForLowShelf(now))
            return;
        Vector3 rest = _view.Register?.Transform.Position ?? _view.Player?.Position ?? Vector3.Zero;
        Begin(BotTaskKind.Idle, _view.Register, rest, now);
    }

    private bool SailOnFinished(float now)
    {
        if (!_view.StageFinished || _view.Helm is not { } helmArea) return false;
        // The helm acts when the player stops on it: a stage that completes under a player already standing
        // there (its last tutorial step was the voyage) needs a step off and back, as a person would take.
        Vector3 helm = helmArea.Transform.Position;
        if (_view.Player is { } player && new Vector2(player.Position.X - helm.X, player.Position.Z - helm.Z).Length() < 0.6f)
            Begin(BotTaskKind.Idle, helmArea, helm + new Vector3(0f, 0f, -2f), now);
        else Begin(BotTaskKind.Helm, helmArea, helm, now);
        return true;
    }

    private bool PutAwayCarried(float now)
    {
        if (_view.Carry is not { productList.Count: > 0 } carry) return false;
        ProductInstance.ProductType carried = carry.productList[0].type;
        if (BestShelf(carried, needSpace: true) is { } shelf) return Begin(BotTaskKind.Fill, shelf, ShelfPoint(shelf), now);
        // Every shelf for it is full (or none is built): the arms would stay full of it for good, and no other shelf
        // could be stocked meanwhile, so what they hold goes into the bin.
        if (_view.Trash is { } trash && Usable(trash, now)) return Begin(BotTaskKind.Trash, trash, trash.Transform.Position, now);
        return false;
    }

    // A pile that has grown is worth the few steps even while guests wait at the register: a person would not
    // stand at the till for minutes with the money to build the next area lying beside it.
    private bool CollectBigPile(float now) =>
        NearestPile() is { } pile && pile.childrenList.Count >= BigPileBills && Begin(BotTaskKind.Collect, pile, pile.Transform.Position, now);

    // Money in the wallet is spent as soon as it buys something: the next area first, else a hand for the venue.
    private bool BuyPad(float now) => BestPad(now) is { } pad && Begin(BotTaskKind.BuyPad, pad, pad.Transform.Position, now);

    private bool VisitStaffDesk(float now) =>
        _view.StaffDesk is { } desk && _view.Wallet >= CheapestAtOffice && !SavingForPad() && !ClosingTime(now) && now >= _staffRetryAt && Usable(desk, now)
        && Begin(BotTaskKind.StaffDesk, desk, desk.Transform.Position, now);

    private bool ManRegister(float now) =>
        _view.Register is { interactExecute: true, cashierPlace: false } register && Usable(register, now)
        && Begin(BotTaskKind.ManRegister, register, register.Transform.Position, now);

    private bool CollectPile(float now) => NearestPile() is { } pile && Begin(BotTaskKind.Collect, pile, pile.Transform.Position, now);

    private bool StartVoyage(float now) =>
        !_view.Sailing && !_view.StageFinished && _view.Helm is { } helm && AnyShelfStocked() && Usable(helm, now)
        && Begin(BotTaskKind.Helm, helm, helm.Transform.Position, now);

    private bool FetchForLowShelf(float now) =>
        LowShelfFactory() is { } factory && Begin(BotTaskKind.Fetch, factory, factory.Transform.Position, now);

    /// <summary>
    /// The tutorial's arrow points at what to do next, and a newcomer follows it: the pad it stands on (once the
    /// wallet can pay), the point or shelf, the helm, the register or the staff desk.
    /// </summary>
    private bool FollowArrow(float now)
    {
        if (_view.Arrow is not Vector3 arrow) return false;
        Component? target = Nearest(arrow);
        switch (target)
        {
            case PurchaseArea pad when pad.RemainingCost <= _view.Wallet && Usable(pad, now):
                return Begin(BotTaskKind.BuyPad, pad, pad.Transform.Position, now);
            case InteractArea p when p == _view.Helm && Usable(p, now):
                return Begin(BotTaskKind.Helm, p, p.Transform.Position, now);
            case InteractArea p when p == _view.StaffDesk && _view.Wallet >= CheapestStaff && Usable(p, now):
                return Begin(BotTaskKind.StaffDesk, p, p.Transform.Position, now);
            case InteractArea p when p == _view.Register && p.interactExecute && !p.cashierPlace && Usable(p, now):
                return Begin(BotTaskKind.ManRegister, p, p.Transform.Position, now);
            case InteractArea p when p.productFactory && CanFetch(p) && Usable(p, now):
                return Begin(BotTaskKind.Fetch, p, p.Transform.Position, now);
            case StackArea shelf when !shelf.IsFull() && Usable(shelf, now):
                if (_view.Carry is { } c && c.productList.Count > 0 && c.productList[0].type == shelf.type)
                    return Begin(BotTaskKind.Fill, shelf, ShelfPoint(shelf), now);
                if (_view.FactoryOf(shelf.type) is { } factory && CanFetch(factory) && Usable(factory, now))
                    return Begin(BotTaskKind.Fetch, factory, factory.Transform.Position, now);
                return false;
            default:
                return false;
        }
    }

    /// <summary>The pad, point or shelf on screen nearest to <paramref name="p"/> on the ground, within 1.5 units.</summary>
    private Component? Nearest(Vector3 p)
    {
        var best = new BotBest<Component>(1.5f * 1.5f);
        foreach (PurchaseArea a in _view.Pads) best.Offer(a, FlatDistanceSquared(a, p));
        foreach (InteractArea f in _view.Factories) best.Offer(f, FlatDistanceSquared(f, p));
        foreach (StackArea s in _view.Shelves) best.Offer(s, FlatDistanceSquared(s, p));
        if (_view.Helm != null) best.Offer(_view.Helm, FlatDistanceSquared(_view.Helm, p));
        if (_view.Register != null) best.Offer(_view.Register, FlatDistanceSquared(_view.Register, p));
        if (_view.StaffDesk != null) best.Offer(_view.StaffDesk, FlatDistanceSquared(_view.StaffDesk, p));
        return best.Item;
    }

    private static float FlatDistanceSquared(Component c, Vector3 p)
    {
        Vector3 d = c.Transform.Position - p;
        return d.X * d.X + d.Z * d.Z;
    }

    /// <summary>Whether the errand is over: done, pointless now, or given up.</summary>
    private bool Done(float now)
    {
        BotView v = _view;
        if (_target != null && (_target.IsDestroyed || !BotView.Visible(_target.GameObject)) && _task != BotTaskKind.Idle) return true;
        bool arrived = _arrivedAt >= 0f;
        if (!arrived)
        {
            if (now - _taskStart > WalkTimeout)
            {
                if (_target != null) _avoid[_target] = now + AvoidSeconds;
                return true;
            }
            return false;
        }
        float stood = now - _arrivedAt;
        int wallet = v.Wallet;
        if (wallet != _lastWallet)
        {
            _lastWallet = wallet;
            _lastProgressTime = now;
        }
        switch (_task)
        {
            case BotTaskKind.BuyPad:
                return _target is PurchaseArea { purchased: true } || wallet == 0 || now - _lastProgressTime > 1.5f;
            case BotTaskKind.Fetch:
                return v.Carry == null || v.Carry.IsFull(0) || stood > 10f;
            case BotTaskKind.Fill:
                return v.Carry == null || v.Carry.productList.Count == 0 || (_target is StackArea s && s.IsFull()) || stood > 8f;
            case BotTaskKind.Collect:
                return _target is MoneyStack pile && pile.childrenList.Count == 0 || stood > 3f;
            case BotTaskKind.ManRegister:
                if (_target is InteractArea register && register.interactExecute) _lastProgressTime = now;
                return now - _lastProgressTime > 1.5f || stood > 20f;
            case BotTaskKind.Helm:
                return stood > 3f || (v.Sailing && !v.StageFinished && stood > 1.5f);
            case BotTaskKind.StaffDesk:
                if (stood > 3f) _staffRetryAt = now + 30f;
                return stood > 3f;
            case BotTaskKind.Trash:
                return v.Carry == null || v.Carry.productList.Count == 0 || stood > 4f;
            default:
                return stood > 1f;
        }
    }

    /// <summary>Starts an errand: walk to <paramref name="point"/>, then stand until it is done. Always true, so a try can end with it.</summary>
    private bool Begin(BotTaskKind task, Component? target, Vector3 point, float now)
    {
        _task = task;
        _target = target;
        _taskStart = now;
        _arrivedAt = -1f;
        _lastWallet = _view.Wallet;
        _lastProgressTime = now;
        _walker.Go(point, StandTolerance);
        return true;
    }

    private void EndTask()
    {
        _task = BotTaskKind.None;
        _target = null;
        _arrivedAt = -1f;
        _walker.Stop();
    }

    private void UseStaffWindow(Button helper, float now)
    {
        if (now < _nextClick) return;
        if (ClosingTime(now))
        {
            if (_view.ButtonCalling<StaffWindow>(nameof(StaffWindow.Close)) is { } shut) Click(shut, now);
            return;
        }
        int wallet = _view.Wallet;
        if (_cards.Pick(_view, helper, wallet, now) is var (card, hire, price))
        {
            _tally.HireClicked(wallet, hire, price);
            Click(card, now);
            return;
        }
        // Nothing more here: the next line's cards, until the pages come round again.
        if (_cards.NextLine(_view) is { } next)
        {
            Click(next, now);
            return;
        }
        _staffRetryAt = now + 20f;
        // The staff is done with for now: the upgrades next door, when a step is within the wallet's reach.
        if (_upgrades.Cheapest <= UpgradeBudget && _view.ButtonCalling<UpgradeWindow>(nameof(UpgradeWindow.Open)) is { } upgrades) Click(upgrades, now);
        else if (_view.ButtonCalling<StaffWindow>(nameof(StaffWindow.Close)) is { } close) Click(close, now);
    }

    private void UseUpgradeWindow(float now)
    {
        if (now < _nextClick) return;
        // Closing time came while the window was open: nothing more is bought.
        if (ClosingTime(now))
        {
            if (BotUpgradeShop.CloseButton(_view) is { } close) Click(close, now);
            return;
        }
        int wallet = _view.Wallet;
        Button? press = _upgrades.Choose(_view, UpgradeBudget, out string? bought, out int price);
        if (bought != null) _tally.UpgradeClicked(wallet, "upgrade: " + bought, price);
        if (press != null) Click(press, now);
    }

    private readonly BotUpgradeShop _upgrades = new();

    private bool ClosingTime(float now) => RunEnds is float end && end - now < LastShoppingSeconds;

    /// <summary>Earnings per minute over the last minute (less at the start of the run).</summary>
    private float IncomePerMinute()
    {
        float now = _world.Time.Time;
        float span = MathF.Min(60f, now);
        return span < 5f ? 0f : (Report.EarnedAt(now) - Report.EarnedAt(now - span)) * 60f / span;
    }

    /// <summary>
    /// The next counted pad is less than a minute of income away: a person saves for it rather than spend the
    /// wallet at the office and start again.
    /// </summary>
    private bool SavingForPad()
    {
        int nearest = int.MaxValue;
        foreach (PurchaseArea a in _view.Pads)
            if (!a.decoration) nearest = Math.Min(nearest, a.RemainingCost);
        if (nearest == int.MaxValue || nearest <= _view.Wallet) return false;
        return nearest - _view.Wallet <= IncomePerMinute();
    }

    /// <summary>The cheapest thing the office sells that is worth it: a hire or an upgrade step.</summary>
    private int CheapestAtOffice => Math.Min(CheapestStaff, _upgrades.Cheapest <= UpgradeBudget ? _upgrades.Cheapest : int.MaxValue);

    /// <summary>
    /// What an upgrade step may cost now: the wallet, but no more than a few minutes of income (a dearer step waits
    /// until the venue earns more); the first steps, before there is any income, are cheap anyway.
    /// </summary>
    private int UpgradeBudget => (int)Math.Min(_view.Wallet, Math.Max(BotUpgradeShop.FirstLookPrice, IncomePerMinute() * UpgradeMinutes));

    /// <summary>The cheapest card worth hiring now (see <see cref="BotStaffCards.Cheapest"/>).</summary>
    private int CheapestStaff => _cards.Cheapest(_view, _world.Time.Time);

    private void Click(Button button, float now)
    {
        if (now < _nextClick) return;
        _nextClick = now + ClickSeconds;
        button.Click();
    }

    private bool SomethingAffordable()
    {
        foreach (PurchaseArea a in _view.Pads)
            if (a.RemainingCost <= _view.Wallet) return true;
        // Whatever the office has on offer counts, whether or not the bot would buy it now.
        return _view.StaffDesk != null && Math.Min(_cards.CheapestOnOffer(_view), _upgrades.Cheapest) <= _view.Wallet;
    }

    /// <summary>The nearest pad the wallet pays for; counted pads move the stage on, decorations wait until nothing else is left.</summary>
    private PurchaseArea? BestPad(float now)
    {
        var best = new BotBest<PurchaseArea>();
        foreach (PurchaseArea a in _view.Pads)
            if (a.RemainingCost <= _view.Wallet && Usable(a, now)) best.Offer(a, Distance(a) + (a.decoration ? 100f : 0f));
        return best.Item;
    }

    /// <summary>The shelf for <paramref name="type"/> that holds least, nearer ones first.</summary>
    private StackArea? BestShelf(ProductInstance.ProductType type, bool needSpace)
    {
        var best = new BotBest<StackArea>();
        foreach (StackArea s in _view.Shelves)
            if (s.type == type && !(needSpace && s.IsFull())) best.Offer(s, s.productList.Count * 2f + Distance(s));
        return best.Item;
    }

    /// <summary>The factory feeding the emptiest shelf (by how full it is) that the arms can fetch for.</summary>
    private InteractArea? LowShelfFactory()
    {
        var best = new BotBest<InteractArea>();
        foreach (StackArea s in _view.Shelves)
        {
            if (s.IsFull() || _view.FactoryOf(s.type) is not { } f || !CanFetch(f) || !Usable(f, _world.Time.Time)) continue;
            best.Offer(f, s.limit > 0 ? (float)s.productList.Count / s.limit : 1f);
        }
        return best.Item;
    }

    private MoneyStack? NearestPile()
    {
        var best = new BotBest<MoneyStack>();
        foreach (MoneyStack m in _view.Piles)
            if (Usable(m, _world.Time.Time)) best.Offer(m, Distance(m));
        return best.Item;
    }

    /// <summary>The arms can take what the factory makes: room left, and nothing else carried (a person would not mix them).</summary>
    private bool CanFetch(InteractArea factory)
    {
        CarryInstance? carry = _view.Carry;
        if (carry == null || carry.IsFull(0)) return false;
        return carry.productList.Count == 0 || carry.productList[0].type == factory._productFactory?.type;
    }

    private bool AnyShelfStocked()
    {
        foreach (StackArea s in _view.Shelves)
            if (!s.IsEmpty()) return true;
        return false;
    }

    private static Vector3 ShelfPoint(StackArea s) => s.Transform.Position + s.staffServiceOffset;

    private bool Usable(Component c, float now) => !_avoid.TryGetValue(c, out float until) || now >= until;

    private float Distance(Component c) =>
        _view.Player == null ? 0f : Vector3.Distance(_view.Player.Position, c.Transform.Position);

    private Transform? StickFrame() => PlayerInstance.In(_world)?._movement?._direction;
}
