namespace Sundeck.Game.Clients;

/// <summary>
/// A car spot: where one car parks and its clients step out. The scene calls <see cref="MyStart"/> (a parking bay's
/// purchase, bought or restored); the car then comes after <see cref="order"/> seconds (at once during the voyage)
/// and brings <see cref="amount"/>[stage] clients.
/// </summary>
public sealed class ClientSeed : Component
{
    /// <summary>Trigger fired on the car when a client steps out (its door opens).</summary>
    public const string OpenTrigger = "Open";

    /// <summary>Trigger fired on the car once the client is out (its door closes).</summary>
    public const string CloseTrigger = "Close";

    /// <summary>Trigger fired on a client as it steps out of the car.</summary>

    /// <summary>Seconds from <see cref="MyStart"/> to the car's clone (only while the voyage has not started).</summary>
    public float order;

    /// <summary>Off while the car is on its way, on once it is parked.</summary>
    public Collider? _collider;

    /// <summary>Clients this spot's car brings, by stage number.</summary>
    public int[] amount = [];

    /// <summary>The car's animator; set when the car is cloned.</summary>
    [RuntimeState] public Animator? _carAnimator;

    /// <summary>The car; set when the car is cloned.</summary>
    [RuntimeState] public CarObject? _carObject;

    private Action _close = null!;
    private Action _arrive = null!;

    protected override void Awake()
    {
        _close = CloseDoor;
        _arrive = OnArrived;
    }

    /// <summary>The car's arrival at this spot: the spot turns solid and the car squashes.</summary>
    internal Action Arrive => _arrive;

    /// <summary>Calls this spot's car (bound in the scene, for example to a parking bay's purchase).</summary>
    public void MyStart()
    {
        ColliderActivity(false);
        ClientManager? manager = ClientManager.For(this);
        if (manager == null) return;
        int stage = Settings.GetInt(StoredKeys.Stage, 0);
        StartRoutine(manager.DelayedCarSpawn(Transform.Position, AmountFor(stage), order, this));
    }

    /// <summary>
    /// The clients of a stage: <see cref="amount"/>[stage]; a stage beyond the table takes its last entry, so a
    /// level with more stages than a spot lists still gets cars; no entries at all bring nobody.
    /// </summary>
    public int AmountFor(int stage)
    {
        if (amount.Length == 0) return 0;
        return amount[Math.Clamp(stage, 0, amount.Length - 1)];
    }

    /// <summary>
    /// Lets one client step out of this spot's car: the door opens, the client grows from half size and moves 1.5
    /// units to the spot's right while it is held still for 1 s, then the door closes.
    /// </summary>
    public ClientBehaviour? InstantiateClient(GameObject prefab)
    {
        _carAnimator?.SetTrigger(OpenTrigger);
        float yaw = Transform.EulerAngles.Y;
        Quaternion facing = VectorMath.Euler(0f, -yaw, 0f);
        ClientManager? manager = ClientManager.For(this);
        ClientBehaviour? client = manager != null
            ? manager.TakeClient(prefab, Transform.Position, facing)
            : Instantiate(prefab, Transform.Position, facing).GetComponent<ClientBehaviour>();
        if (client == null) return null;
        client.Hold(1f);
        _carObject?.ScaleTween(0.2f);
        Transform t = client.Transform;
        t.LocalScale = new Vector3(0.5f);
        Tweens.Scale(t, 1f, 0.5f);
        Tweens.Move(t, Transform.Position + 1.5f * Transform.Right, 0.5f).OnComplete(_close);
        client._animator?.SetTrigger(AnimationParameters.Car);
        return client;
    }

    /// <summary>Switches the spot's collider on or off (bound in the scene).</summary>
    public void ColliderActivity(bool value)
    {
        if (_collider != null) _collider.Enabled = value;
    }

    private void OnArrived()
    {
        ColliderActivity(true);
        if (_carObject != null && !_carObject.IsDestroyed) _carObject.ScaleTween(0.1f);
        Sounds.Play(SoundCue.CarArrival);
    }

    private void CloseDoor() => _carAnimator?.SetTrigger(CloseTrigger);
}
