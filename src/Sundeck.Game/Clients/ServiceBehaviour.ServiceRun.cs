using Sundeck.Game.Juice;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Clients;

// One service as a routine body that is used again: the steps of SetupIEnumerator written out as states, so that
// serving a client allocates nothing once the point has served a few.
public sealed partial class ServiceBehaviour
{
    // Runs a point makes at creation: the client in service, clients collaborators handed it meanwhile and clients
    // waiting for room in the register's line, so that a busy point never makes one during play.
    private const int SpareRuns = 4;

    // Runs that ended, ready for the next client. A run stopped half-way (the point deactivated) never comes back.
    private readonly Stack<ServiceRun> _spareRuns = new(2 * SpareRuns);

    private void MakeSpareRuns()
    {
        for (int i = 0; i < SpareRuns; i++) _spareRuns.Push(new ServiceRun(this));
    }

    private ServiceRun TakeRun(ClientBehaviour target)
    {
        ServiceRun run = _spareRuns.Count > 0 ? _spareRuns.Pop() : new ServiceRun(this);
        run.Begin(target);
        return run;
    }

    /// <summary>The routine of one service (see the class summary), step by step.</summary>
    private sealed class ServiceRun(ServiceBehaviour point) : IEnumerator
    {
        private ClientBehaviour _target = null!;
        private Animator? _looks;
        private Product? _taken;
        private Step _step;
        private bool _waiting;

        private enum Step { Start, Take, Serve, Charge, Line, InLine, Ended }

        public object? Current { get; private set; }

        public void Begin(ClientBehaviour target)
        {
            _target = target;
            _waiting = false;
            _looks = null;
            _taken = null;
            _step = Step.Start;
            Current = null;
        }

        public bool MoveNext()
        {
            ServiceBehaviour p = point;
            ClientBehaviour t = _target;
            while (true)
            {
                switch (_step)
                {
                    case Step.Start:
                        p._serving.Add(t);
                        _looks = t._animator;
                        if (p.clientAnimationsID.Length > 0)
                            _looks?.SetInteger(p.clientAnimationsID, p.Random.Range(0, Math.Max(1, p.clientAnimationsAmount)));
                        _step = Step.Take;
                        if (p.clientAnimatorBool.Length > 0)
                        {
                            _looks?.SetBool(p.clientAnimatorBool, true);
                            return Wait(BoolWait);
                        }
                        break;
                    case Step.Take:
                        if (!p.noStack)
                        {
                            if (t.IsDestroyed) return End();
                            if (p._stack != null) _taken = p._stack.Get(p._stack.type, true);
                            if (_taken == null)
                            {
                                ServiceBehaviour? partner = p.Collaborator();
                                if (partner == null)
                                {
                                    // Waiting at an empty shelf: the shelf's sign says so while it lasts.
                                    Waiting(true);
                                    return Wait(null);
                                }
                                t._agent?.Enabled = true;
                                partner.Assign(t);
                                p.ClearBools(_looks);
                                return End();
                            }
                            Waiting(false);
                        }
                        t.ShowWant(null);
                        p.AddParticleRate(p._particle.rate);
                        _step = Step.Serve;
                        if (p.clientProcessBool.Length > 0)
                        {
                            _looks?.SetBool(p.clientProcessBool, true);
                            return Wait(ProcessWait);
                        }
                        break;
                    case Step.Serve:
                        if (p.handHeldProduct) t.HandFill(p.handHeldProductType);
                        if (t.IsDestroyed)
                        {
                            // Gone mid-service: the point must not stay taken (nor keep its particles up) for good.
                            p.AddParticleRate(-p._particle.rate);
                            return End();
                        }
                        if (_taken != null && p.transfer)
                            ProductInstance.For(p)?.ProductTransfer(_taken.type, null, p.ServicePosition, t.Transform.Position + Vector3.UnitY, FlightDuration);
                        if (p.serviceAnimation.Length > 0) p._animator?.Play(p.serviceAnimation, -1, 0f);
                        if (p.clientAnimatorTrigger.Length > 0) _looks?.SetTrigger(p.clientAnimatorTrigger);
                        p._serviceWait.Seconds = p.duration;
                        _step = Step.Charge;
                        return Wait(p._serviceWait);
                    case Step.Charge:
                        p.ClearBools(_looks);
                        p.AddParticleRate(-p._particle.rate);
                        if (t.IsDestroyed) return End();
                        int price = p.BillsFor(_taken);
                        if (p._moneyStack != null)
                        {
                            p.RunRoutine(nameof(MoneyStack.Add), p._moneyStack.Add(price, t.Transform.Position + Vector3.UnitY));
                            if (price > 0) Bursts.For(p)?.ServicePaid(t.Transform.Position);
                        }
                        else t.payAmount = price;
                        if (p._cashRegistration == null)
                        {
                            t.Return();
                            return End();
                        }
                        _step = Step.Line;
                        break;
                    case Step.Line:
                        // A full register line keeps the client (and this point) waiting; it is tried again every frame.
                        if (p._cashRegistration!.Add(t) || p._cashRegistration.clientList.Contains(t)) return End();
                        _step = Step.InLine;
                        return Wait(null);
                    case Step.InLine:
                        if (t.IsDestroyed) return End();
                        _step = Step.Line;
                        break;
                    default:
                        return false;
                }
            }
        }

        private void Waiting(bool waiting)
        {
            if (waiting == _waiting) return;
            _waiting = waiting;
            point.CountWaiting(waiting ? 1 : -1);
        }

        public void Reset() => throw new NotSupportedException("A service runs once; the point starts a new one.");

        private bool Wait(object? wait)
        {
            Current = wait;
            return true;
        }

        // The point lets the client go, then the run waits for the next one. It goes back last: letting the client
        // go may move a line, and a client arriving at once starts another run meanwhile.
        private bool End()
        {
            ClientBehaviour target = _target;
            Waiting(false);
            _step = Step.Ended;
            _target = null!;
            _looks = null;
            _taken = null;
            Current = null;
            point.Release(target);
            point._spareRuns.Push(this);
            return false;
        }
    }
}
