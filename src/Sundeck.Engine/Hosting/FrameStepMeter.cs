namespace Sundeck.Engine.Hosting;

/// <summary>
/// A <see cref="IFrameProbe"/> that adds up, per frame step (and per component type when <see cref="EachComponent"/>
/// is set), the time spent and the bytes the game thread allocated. The host gives it its timestamps, so the engine
/// reads no clock. Measuring allocates nothing once every component type has been seen.
/// </summary>
public sealed class FrameStepMeter(Func<long> timestamp, long ticksPerSecond) : IFrameProbe
{
    /// <summary>What one step or one component type took, added up over the frames measured.</summary>
    public sealed class Totals(string name)
    {
        public string Name { get; } = name;
        public long Ticks { get; internal set; }
        public long Bytes { get; internal set; }
    }

    private static readonly FrameStep[] AllSteps = Enum.GetValues<FrameStep>();

    private readonly Totals[] _steps = Array.ConvertAll(AllSteps, s => new Totals(s.ToString()));
    private readonly long[] _frameBytes = new long[AllSteps.Length];
    private readonly Dictionary<(FrameStep, Type), Totals> _components = [];
    private readonly List<Totals> _componentList = [];
    private long _lastTicks;
    private long _lastBytes;

    public bool EachComponent { get; set; }

    /// <summary>Frames measured since the start or the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>The steps in frame order.</summary>
    public IReadOnlyList<Totals> Steps => _steps;

    /// <summary>The component types met, as "Update Type" and "LateUpdate Type", in the order first met.</summary>
    public IReadOnlyList<Totals> Components => _componentList;

    /// <summary>Bytes the last frame allocated in <paramref name="step"/>.</summary>
    public long LastFrameBytes(FrameStep step) => _frameBytes[(int)step];

    /// <summary>Bytes the last frame allocated in all its steps.</summary>
    public long LastFrameTotalBytes
    {
        get
        {
            long sum = 0;
            foreach (long b in _frameBytes) sum += b;
            return sum;
        }
    }

    /// <summary>Microseconds per measured frame of a total.</summary>
    public double MicrosecondsPerFrame(Totals totals) => Frames == 0 ? 0 : totals.Ticks * 1e6 / ticksPerSecond / Frames;

    /// <summary>Bytes per measured frame of a total.</summary>
    public double BytesPerFrame(Totals totals) => Frames == 0 ? 0 : (double)totals.Bytes / Frames;

    /// <summary>Forgets what was measured (the component types met stay known, so measuring again allocates nothing).</summary>
    public void Reset()
    {
        Frames = 0;
        foreach (Totals t in _steps) t.Ticks = t.Bytes = 0;
        foreach (Totals t in _componentList) t.Ticks = t.Bytes = 0;
        Array.Clear(_frameBytes);
    }

    public void FrameStarted()
    {
        Frames++;
        Array.Clear(_frameBytes);
        Mark();
    }

    public void StepEnded(FrameStep step)
    {
        // A step's end is the next one's start: one reading of the clock and the counter serves both (the few
        // additions in between allocate nothing), which halves what the meter costs a frame.
        long now = timestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        long bytes = allocated - _lastBytes;
        Totals t = _steps[(int)step];
        t.Ticks += now - _lastTicks;
        t.Bytes += bytes;
        _frameBytes[(int)step] += bytes;
        _lastTicks = now;
        _lastBytes = allocated;
    }

    public void ComponentEnded(FrameStep step, Component component)
    {
        Measure(out long ticks, out long bytes);
        Totals s = _steps[(int)step];
        s.Ticks += ticks;
        s.Bytes += bytes;
        _frameBytes[(int)step] += bytes;
        if (!_components.TryGetValue((step, component.GetType()), out Totals? c))
        {
            c = new Totals((step == FrameStep.LateUpdates ? "LateUpdate " : "Update ") + component.GetType().Name);
            _components.Add((step, component.GetType()), c);
            _componentList.Add(c);
        }
        c.Ticks += ticks;
        c.Bytes += bytes;
        Mark();
    }

    private void Measure(out long ticks, out long bytes)
    {
        ticks = timestamp() - _lastTicks;
        bytes = GC.GetAllocatedBytesForCurrentThread() - _lastBytes;
    }

    // The probe's own work (a type met for the first time) belongs to no step: the marks are taken once it is done.
    private void Mark()
    {
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastTicks = timestamp();
    }
}
