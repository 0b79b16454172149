using Sundeck.Engine.Physics;

namespace Sundeck.Engine.Tests.Core;

/// <summary>
/// Writes each life-cycle call to the world's journal as "Label.Call" (the label defaults to the object's
/// name), can throw in one call, and runs an optional hook in each.
/// </summary>
public class Recorder : Component
{
    public string label = "";
    public string failIn = "";
    public bool quietFrames;
    public Action<Recorder>? onAwake, onEnable, onStart, onUpdate, onLateUpdate, onDisable, onDestroy;

    /// <summary>The other end of a link (for cloning tests).</summary>
    public Recorder? other;

    public string Label => label.Length > 0 ? label : GameObject.Name;

    public int Updates { get; private set; }

    protected void Note(string call, Action<Recorder>? hook)
    {
        bool frame = call is "Update" or "LateUpdate";
        if (!frame || !quietFrames) Journal.Write(World, $"{Label}.{call}");
        if (failIn == call) throw new InvalidOperationException($"{Label} fails in {call}");
        hook?.Invoke(this);
    }

    protected override void Awake() => Note("Awake", onAwake);
    protected override void OnEnable() => Note("OnEnable", onEnable);
    protected override void Start() => Note("Start", onStart);

    protected override void Update()
    {
        Updates++;
        Note("Update", onUpdate);
    }

    protected override void LateUpdate() => Note("LateUpdate", onLateUpdate);
    protected override void OnDisable() => Note("OnDisable", onDisable);
    protected override void OnDestroy() => Note("OnDestroy", onDestroy);
    protected override void OnTriggerEnter(Collider other) => Journal.Write(World, $"{Label}.Enter({other.Name})");
}
