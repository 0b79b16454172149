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

        // Each step either goes straight on to the next (null), waits (true: Current says for what) or ends (false).
        public bool MoveNext()
        {
            while (true)
            {
                bool? moved = _step switch
                {
                    Step.Start => Start(),
                    Step.Take => Take(),
                    Step.Serve => Serve(),
                    Step.Charge => Charge(),
                    Step.Line => Line(),
                    Step.InLine => _target.IsDestroyed ? End() : Next(Step.Line),
                    _ => false,
                };
                if (moved is bool result) return result;
            }
        }

        private bool? Start()
        {
            ServiceBehaviour p = point;
            p._serving.Add(_target);
            _looks = _target._animator;
            if (p.clientAnimationsID.Length > 0)
                _looks?.SetInteger(p.clientAnimationsID, p.Random.Range(0, Math.Max(1, p.clientAnimationsAmount)));
            _step = Step.Take;
            if (p.clientAnimatorBool.Length == 0) return null;
            _looks?.SetBool(p.clientAnimatorBool, true);
            return Wait(BoolWait);
        }

        private bool? Take()
        {
            ServiceBehaviour p = point;
            ClientBehaviour t = _target;
            if (!p.noStack)
            {
                if (t.IsDestroyed) return End();
                if (p._stack != null) _taken = p._stack.Get(p._stack.type, true);
                if (_taken == null) return NoStock();
                Waiting(false);
            }
            t.ShowWant(null);
            p.AddParticleRate(p._particle.rate);
            _step = Step.Serve;
            if (p.clientProcessBool.Length == 0) return null;
            _looks?.SetBool(p.clientProcessBool, true);
            return Wait(ProcessWait);
        }

        // The shelf is empty: a partner with stock takes the client over, else the client waits at the shelf,
        // whose sign says so while it lasts.
        private bool NoStock()
        {
            ServiceBehaviour? partner = point.Collaborator();
            if (partner == null)
            {
                Waiting(true);
                return Wait(null);
            }
            _target._agent?.Enabled = true;
            partner.Assign(_target);
            point.ClearBools(_looks);
            return End();
        }

        private bool Serve()
        {
            ServiceBehaviour p = point;
            ClientBehaviour t = _target;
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
        }

        private bool? Charge()
        {
            ServiceBehaviour p = point;
            ClientBehaviour t = _target;
            p.ClearBools(_looks);
            p.AddParticleRate(-p._particle.rate);
            if (t.IsDestroyed) return End();
            int bills = p.BillsFor(_taken);
            if (p._moneyStack != null)
            {
                p.RunRoutine(nameof(MoneyStack.Add), p._moneyStack.Add(bills, t.Transform.Position + Vector3.UnitY));
                if (bills > 0) Bursts.For(p)?.ServicePaid(t.Transform.Position);
            }
            else t.payAmount = bills;
            if (p._cashRegistration != null) return Next(Step.Line);
            t.Return();
            return End();
        }

        // A full register line keeps the client (and this point) waiting; it is tried again every frame.
        private bool Line()
        {
            QueueInstance line = point._cashRegistration!;
            if (line.Add(_target) || line.clientList.Contains(_target)) return End();
            _step = Step.InLine;
            return Wait(null);
        }

        private bool? Next(Step step)
        {
            _step = step;
            return null;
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
