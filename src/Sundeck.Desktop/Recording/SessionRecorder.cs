using Sundeck.Desktop.Cli;
using Sundeck.Engine;
using Sundeck.Engine.Input;
using Sundeck.Engine.Interface;

namespace Sundeck.Desktop.Recording;

/// <summary>
/// <c>--record FILE</c>: writes each frame's input and frame time, and after every second of game time (and the last
/// frame) a state check with the stored values changed since the check before. Writing is buffered and
/// compressed; a file that cannot be written stops the record (logged) and the game plays on.
/// </summary>
public sealed class SessionRecorder : SessionTape
{
    private readonly RecordWriter _writer;
    private readonly StateProbe _probe = new();
    private readonly Dictionary<string, int> _lastInts;
    private readonly Dictionary<string, float> _lastFloats;
    private readonly List<Button> _buttons = [];
    private readonly Dictionary<string, ulong> _lastGroups = new(StringComparer.Ordinal);
    private readonly string _path;
    private long _lastSecond;
    private long _checkedFrame = -1;
    private bool _resetPending;
    private bool _failed;

    public SessionRecorder(string path, RecordHeader header)
    {
        _path = path;
        _writer = new RecordWriter(path, header);
        _lastInts = new Dictionary<string, int>(header.StartInts, StringComparer.Ordinal);
        _lastFloats = new Dictionary<string, float>(header.StartFloats, StringComparer.Ordinal);
    }

    public override bool Over => false;

    /// <summary>The state checks written so far.</summary>
    public int Checks => _writer.Checks;

    public override void ProgressReset() => _resetPending = true;

    public override float BeforeFrame(World world, float dt)
    {
        if (_failed) return dt;
        InputState input = world.Input;
        byte pointer = (byte)((input.PointerPressed ? RecordedFrame.Pressed : 0) | (input.PointerHeld ? RecordedFrame.Held : 0)
            | (input.PointerReleased ? RecordedFrame.Released : 0));
        var frame = new RecordedFrame(dt, input.Horizontal, input.Vertical, input.PointerPosition.X, input.PointerPosition.Y,
            pointer, input.KeysDownMask, input.KeysHeldMask, Clicks(world), _resetPending);
        _resetPending = false;
        try { _writer.Write(frame); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed(world, e); }
        return dt;
    }

    public override void AfterFrame(World world)
    {
        long second = (long)world.Time.TimeAsDouble;
        if (second <= _lastSecond) return;
        _lastSecond = second;
        WriteCheck(world);
    }

    public override int Finish(World world, TextWriter output, TextWriter error)
    {
        if (_writer.Frames > 0) WriteCheck(world);
        try
        {
            if (!_failed) _writer.Finish();
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed(world, e); }
        if (_failed)
        {
            error.WriteLine($"sundeck: the record {_path} could not be written in full");
            return ExitCodes.Failure;
        }
        output.WriteLine($"recorded {_writer.Frames} frames and {_writer.Checks} state checks to {_path}");
        return ExitCodes.Ok;
    }

    public override void Dispose() => _writer.Dispose();

    private void WriteCheck(World world)
    {
        if (_failed || _checkedFrame == _writer.Frames) return;
        _checkedFrame = _writer.Frames;
        StateCheck taken = _probe.Take(world, _writer.Frames);
        StateCheck check = taken with { StoredChanges = Changes(), Groups = GroupChanges(taken.Groups) };
        try { _writer.Write(check); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed(world, e); }
    }

    /// <summary>The stored values set or deleted since the last check; the probe's copy becomes the last one.</summary>
    private List<StoredChange> Changes()
    {
        var changes = new List<StoredChange>();
        foreach (KeyValuePair<string, int> pair in _probe.Ints)
            if (!_lastInts.TryGetValue(pair.Key, out int old) || old != pair.Value) changes.Add(new StoredChange(pair.Key, StoredChangeKind.Int, pair.Value));
        foreach (KeyValuePair<string, float> pair in _probe.Floats)
        {
            int bits = BitConverter.SingleToInt32Bits(pair.Value);
            if (!_lastFloats.TryGetValue(pair.Key, out float old) || BitConverter.SingleToInt32Bits(old) != bits) changes.Add(new StoredChange(pair.Key, StoredChangeKind.Float, bits));
        }
        foreach (string key in _lastInts.Keys)
            if (!_probe.Ints.ContainsKey(key) && !_probe.Floats.ContainsKey(key)) changes.Add(new StoredChange(key, StoredChangeKind.Deleted, 0));
        foreach (string key in _lastFloats.Keys)
            if (!_probe.Floats.ContainsKey(key) && !_probe.Ints.ContainsKey(key) && !_lastInts.ContainsKey(key)) changes.Add(new StoredChange(key, StoredChangeKind.Deleted, 0));
        _lastInts.Clear();
        foreach (KeyValuePair<string, int> pair in _probe.Ints) _lastInts[pair.Key] = pair.Value;
        _lastFloats.Clear();
        foreach (KeyValuePair<string, float> pair in _probe.Floats) _lastFloats[pair.Key] = pair.Value;
        return changes;
    }

    /// <summary>The groups whose positions' hash changed since the last check, and those gone (0).</summary>
    private Dictionary<string, ulong> GroupChanges(IReadOnlyDictionary<string, ulong> now)
    {
        var changes = new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, ulong> pair in now)
            if (!_lastGroups.TryGetValue(pair.Key, out ulong old) || old != pair.Value) changes[pair.Key] = pair.Value;
        foreach (string name in _lastGroups.Keys)
            if (!now.ContainsKey(name)) changes[name] = 0;
        _lastGroups.Clear();
        foreach (KeyValuePair<string, ulong> pair in now) _lastGroups[pair.Key] = pair.Value;
        return changes;
    }

    /// <summary>The buttons clicked before this frame, by their place among the scene's buttons; none allocates nothing.</summary>
    private RecordedClick[]? Clicks(World world)
    {
        IReadOnlyList<Button> clicked = world.HostClicks.Buttons;
        if (clicked.Count == 0 || world.ActiveScene == null) return null;
        world.ActiveScene.FindObjectsOfType(_buttons, includeInactive: true);
        var clicks = new RecordedClick[clicked.Count];
        int n = 0;
        foreach (Button b in clicked)
        {
            // A button of a template clone destroyed in the same breath is no longer in the scene: it clicked nothing lasting.
            int index = _buttons.IndexOf(b);
            if (index >= 0) clicks[n++] = new RecordedClick(index, b.GameObject.Path);
        }
        return n == clicks.Length ? clicks : clicks[..n];
    }

    private void Failed(World world, Exception e)
    {
        _failed = true;
        world.Log.Error($"record {_path}: {e.Message}; recording stops, the game plays on");
    }
}
