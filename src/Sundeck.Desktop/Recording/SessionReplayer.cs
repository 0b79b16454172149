/*
 * Plays a recorded session back into a world and calls itself over at the first disagreement. It
 * reads one entry ahead: the constructor fetches the first, BeforeFrame applies the frame waiting
 * in _next without moving on, and AfterFrame reads past it through the checks behind it. The two
 * must be called once per tick, in that order. Checks carry changes only, so _ints, _floats and
 * _groups rebuild the record's full state, while _probe holds the replayed world's. Finish turns
 * the outcome into a message and an exit code.
 */
using System.Globalization;
using System.Text;
using Sundeck.Desktop.Cli;
using Sundeck.Engine;
using Sundeck.Engine.Input;
using Sundeck.Engine.Interface;

namespace Sundeck.Desktop.Recording;

/// <summary>
/// <c>--replay FILE</c>: feeds the recorded input and frame times to the world instead of the devices, and at every
/// recorded check compares the world's state with the record's. The first difference ends the replay: it names
/// the frame, the game time and what differs, and the run exits 1; a replay that reaches the end exits 0.
/// </summary>
public sealed class SessionReplayer : SessionTape
{
    private const int MaxNamedKeys = 5;

    private readonly RecordReader _reader;
    private readonly StateProbe _probe = new();
    /// <summary>
    /// The record's stored values, not the replay's: seeded from the header, then moved on by each
    /// check's changes.
    /// </summary>
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, float> _floats;
    private readonly List<Button> _buttons = [];
    private readonly Dictionary<string, ulong> _groups = new(StringComparer.Ordinal);
    private RecordEntry _next;
    /// <summary>
    /// Frames finished so far; AfterFrame raises it, so during BeforeFrame the current frame is
    /// _frame + 1.
    /// </summary>
    private long _frame;
    private int _matched;
    private string? _divergence;

    /// <exception cref="RecordException">The record is damaged where it is read.</exception>
    public SessionReplayer(RecordReader reader)
    {
        _reader = reader;
        _ints = new Dictionary<string, int>(reader.Header.StartInts, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(reader.Header.StartFloats, StringComparer.Ordinal);
        _next = reader.Next();
    }

    /// <summary>
    /// A record whose first entry is End is over before any frame runs.
    /// </summary>
    public override bool Over => _next == RecordEntry.End || _divergence != null;

    /// <summary>The checks that matched so far.</summary>
    public int Matched => _matched;

    /// <summary>What differed at the first check that did not match; null while everything matched.</summary>
    public string? Divergence => _divergence;

    public override float BeforeFrame(World world, float dt)
    {
        if (_next != RecordEntry.Frame) return dt;
        RecordedFrame f = _reader.Frame;
        // The recorder notes a reset that came before the frame, so it runs ahead of the input and
        // the clicks.
        if (f.ProgressReset) Sundeck.Desktop.Menus.ProgressReset.Run(world);
        InputState input = world.Input;
        input.SetJoystick(f.Horizontal, f.Vertical);
        input.PointerPosition = new System.Numerics.Vector2(f.PointerX, f.PointerY);
        input.PointerPressed = (f.PointerFlags & RecordedFrame.Pressed) != 0;
        input.PointerHeld = (f.PointerFlags & RecordedFrame.Held) != 0;
        input.PointerReleased = (f.PointerFlags & RecordedFrame.Released) != 0;
        input.SetKeys(f.KeysDown, f.KeysHeld);
        if (f.Clicks != null) Click(world, f.Clicks);
        return f.Dt;
    }

    public override void AfterFrame(World world)
    {
        // If Click found a button missing, the frame is not counted and its checks are not
        // compared.
        if (_next != RecordEntry.Frame || _divergence != null) return;
        _frame++;
        try
        {
            _next = _reader.Next();
            // Checks describe the frame just played, so they are used up now, before the next
            // frame changes the world.
            while (_next == RecordEntry.Check && _divergence == null)
            {
                Compare(_reader.Check!, _probe.Take(world, _frame));
                if (_divergence == null) _next = _reader.Next();
            }
        }
        catch (RecordException e)
        {
            // Damage met during play ends the replay like a difference; in the constructor the
            // same exception reaches the caller.
            _divergence = e.Message;
        }
    }

    public override int Finish(World world, TextWriter output, TextWriter error)
    {
        Dispose();
        if (_divergence != null)
        {
            error.WriteLine($"sundeck: {_divergence}");
            return ExitCodes.Failure;
        }
        // Stopping early without a difference still succeeds: "replay matched (3 checks; stopped
        // at frame 200 before the record's end)".
        string partial = _next == RecordEntry.End ? "" : $"; stopped at frame {_frame} before the record's end";
        output.WriteLine($"replay matched ({_matched} checks{partial})");
        return ExitCodes.Ok;
    }

    public override void Dispose() => _reader.Dispose();

    private void Click(World world, RecordedClick[] clicks)
    {
        // A click's index fits only a list built as the recorder builds it, with inactive buttons
        // included.
        world.ActiveScene?.FindObjectsOfType(_buttons, includeInactive: true);
        foreach (RecordedClick click in clicks)
        {
            // With several buttons missing the message keeps the first; the other clicks still
            // run.
            if (click.Index < _buttons.Count) _buttons[click.Index].Click();
            else _divergence ??= $"replay diverged before frame {_frame + 1}: the button {Printable(click.Path)} clicked there is not in the scene";
        }
    }

    private void Compare(StateCheck recorded, StateCheck replayed)
    {
        // Applied even when the check matches, because later checks build on it. Taking the key
        // out of both sets first covers a change of type: int 3 becoming float 2.5 leaves _ints
        // and enters _floats, and a deleted key ends in neither.
        foreach (StoredChange change in recorded.StoredChanges)
        {
            _ints.Remove(change.Key);
            _floats.Remove(change.Key);
            if (change.Kind == StoredChangeKind.Int) _ints[change.Key] = change.Bits;
            else if (change.Kind == StoredChangeKind.Float) _floats[change.Key] = change.Float;
        }
        foreach (KeyValuePair<string, ulong> group in recorded.Groups)
        {
            if (group.Value == 0) _groups.Remove(group.Key);
            else _groups[group.Key] = group.Value;
        }
        List<string> differences = recorded.Differences(replayed, _groups);
        if (recorded.Stored != replayed.Stored || recorded.StoredCount != replayed.StoredCount) differences.Add(StoredDifferences());
        if (differences.Count == 0)
        {
            _matched++;
            return;
        }
        // After 3 matches the failing one is named check 4.
        _divergence = string.Create(CultureInfo.InvariantCulture,
            $"replay diverged at frame {recorded.Frame} (game time {recorded.Time:F2} s, check {_matched + 1}): {string.Join("; ", differences)}");
    }

    /// <summary>"stored values: "money" 420 recorded, 415 replayed; "stage" not stored when replayed".</summary>
    private string StoredDifferences()
    {
        var named = new List<string>();
        int more = 0;
        void Name(string text)
        {
            if (named.Count < MaxNamedKeys) named.Add(text);
            else more++;
        }
        foreach (KeyValuePair<string, int> pair in _ints)
        {
            if (!_probe.Ints.TryGetValue(pair.Key, out int now)) Name($"\"{Printable(pair.Key)}\" {pair.Value} recorded, {Replayed(pair.Key)}");
            else if (now != pair.Value) Name($"\"{Printable(pair.Key)}\" {pair.Value} recorded, {now} replayed");
        }
        foreach (KeyValuePair<string, float> pair in _floats)
        {
            // Compared by bits, as the stored hash is: 0 and -0 differ, and a NaN equals an
            // identical NaN.
            if (!_probe.Floats.TryGetValue(pair.Key, out float now)) Name($"\"{Printable(pair.Key)}\" {Text(pair.Value)} recorded, {Replayed(pair.Key)}");
            else if (BitConverter.SingleToInt32Bits(now) != BitConverter.SingleToInt32Bits(pair.Value)) Name($"\"{Printable(pair.Key)}\" {Text(pair.Value)} recorded, {Text(now)} replayed");
        }
        foreach (string key in _probe.Ints.Keys)
            if (!_ints.ContainsKey(key)) Name($"\"{Printable(key)}\" not stored when recorded, {_probe.Ints[key]} replayed");
        foreach (string key in _probe.Floats.Keys)
            if (!_floats.ContainsKey(key)) Name($"\"{Printable(key)}\" not stored when recorded, {Text(_probe.Floats[key])} replayed");
        // Reached when the hash or count differs but the values rebuilt from the record's changes
        // agree with the replay's key by key.
        if (named.Count == 0) return "the stored values";
        return "stored values: " + string.Join(", ", named) + (more > 0 ? $" and {more} more" : "");
    }

    /// <summary>
    /// Names the type when a recorded int came back as a float, such as "420.5 (a float) replayed".
    /// </summary>
    private string Replayed(string key) => _probe.Floats.TryGetValue(key, out float f) ? $"{Text(f)} (a float) replayed" : "not stored when replayed";

    private static string Text(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Record text goes to a terminal: control characters are shown as \x1B-style escapes, never raw.</summary>
    private static string Printable(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (char c in text) b.Append(char.IsControl(c) ? $"\\x{(int)c:X2}" : c.ToString());
        return b.ToString();
    }
}
