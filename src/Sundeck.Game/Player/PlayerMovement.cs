namespace Sundeck.Game.Player;

/// <summary>
/// Turns the joystick into a constant-speed walk with a smooth turn, and tells the player's three actor-side
/// behaviours exactly when the player stops (their Execute routines start) and when it starts walking (they are
/// interrupted): their work only happens while the player stands. Starts in the walking state, so the first
/// frame with the stick at rest counts as a stop. The height is pinned at 0.1 after every frame.
/// </summary>
public sealed class PlayerMovement : Component
{
    /// <summary>The player's three actor-side behaviours.</summary>
    public sealed class Behaviours
    {
        public ActorTrigger? _interactBehaviour;
        public ActorTrigger? _purchaseBehaviour;
        public ActorTrigger? _putBehaviour;
    }

    public const float Height = 0.1f;
    private const float TurnRate = 10f;

    public Joystick? _joystick;
    [SceneRequired("the body it moves")]
    public CharacterController? _characterController;

    /// <summary>The joystick's frame of reference: its right axis is stick-right, its forward axis stick-up.</summary>
    public Transform? _direction;

    /// <summary>Taken from the player hub at start.</summary>
    [RuntimeState] public Animator? _animator;

    public Behaviours behaviours = new();

    /// <summary>Walking speed in world units per second, whatever the stick's push.</summary>
    [SceneRange(SceneLimit.Speed)]
    public float speed = 3f;

    /// <summary>While set the joystick is ignored and the player stands.</summary>
    public bool freeze;

    /// <summary>True while the player walks; changes only in the per-frame step.</summary>
    [RuntimeState] public bool stickActivity = true;

    protected override void Start()
    {
        PlayerInstance? hub = PlayerInstance.For(this);
        if (hub != null) _animator = hub._animator;
        // The walking state the movement starts in shows as walking, so a stick held through a load animates too.
        _animator?.SetBool(AnimationParameters.Walk, stickActivity);
    }

    protected override void Update()
    {
        Vector3 d = Vector3.Zero;
        if (!freeze && _joystick != null)
        {
            float h = _joystick.Horizontal, v = _joystick.Vertical;
            Vector3 right = _direction != null ? _direction.Right : Vector3.UnitX;
            Vector3 forward = _direction != null ? _direction.Forward : Vector3.UnitZ;
            d = h * right + v * forward;
            float length = d.Length();
            d = length > 1e-5f ? d / length : Vector3.Zero;
        }

        bool moving = d.LengthSquared() > 0f;
        if (moving != stickActivity)
        {
            _animator?.SetBool(AnimationParameters.Walk, moving);
            stickActivity = moving;
            if (!moving) Stopped();
            else Started();
        }

        if (!stickActivity) return;
        float dt = Time.DeltaTime;
        Vector3 delta = d * dt * speed;
        if (_characterController != null && _characterController.IsActiveAndEnabled) _characterController.Move(delta);
        else Transform.Position += delta;
        Quaternion look = VectorMath.LookRotation(d, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, VectorMath.Clamp01(dt * TurnRate));
    }

    protected override void LateUpdate()
    {
        Vector3 p = Transform.Position;
        if (p.Y != Height) Transform.Position = new Vector3(p.X, Height, p.Z);
    }

    // The three Execute routines; each runs at once when it has nothing to wait for (the usual case), and only a
    // routine that must wait is started as one, so stopping allocates nothing.
    private void Stopped()
    {
        Execute(behaviours._interactBehaviour);
        Execute(behaviours._purchaseBehaviour);
        Execute(behaviours._putBehaviour);
    }

    private void Started()
    {
        Live(behaviours._interactBehaviour)?.Interrupt();
        Live(behaviours._purchaseBehaviour)?.Interrupt();
        Live(behaviours._putBehaviour)?.Interrupt();
        PlayerInstance.For(this)?.KillTweens(false);
    }

    private void Execute(ActorTrigger? trigger)
    {
        if (Live(trigger) is { } t && !t.TryExecute()) StartRoutine(t.ExecuteWhenFree());
    }

    private static T? Live<T>(T? c) where T : Component => c != null && !c.IsDestroyed ? c : null;
}
