namespace Sundeck.Game.Player;

/// <summary>
/// The player hub: other parts reach the player's animator, movement, purchase guide and transform through its
/// static Instance. Puts the player back where it was stored at start (1.5 units towards −x after a
/// scene reload, so a new stage does not begin on the helm), stores its position every second from 1 s after
/// start, and owns the small tweens played on the player's body. Starts before the ordinary components, so that
/// whatever places itself by the player at start (the follow camera) finds it already put back, wherever the level
/// lists the player.
/// </summary>
[ExecutionOrder(-5)]
public sealed class PlayerInstance : SceneSingleton<PlayerInstance>
{
    /// <summary>Shift towards −x of a restored position in any scene after the first one of the run.</summary>
    public const float ReloadShift = 1.5f;

    /// <summary>Shared by the movement ("Walk") and the carried stack ("Carry").</summary>
    public Animator? _animator;

    public PlayerMovement? _movement;

    /// <summary>The purchase guide.</summary>
    public PurchaseGuide? _purchaser;

    public ActorTrigger? _interacter;

    private Action _scaleBack = null!;

    protected override void OnCreated()
    {
        _scaleBack = () => Tweens.Scale(Transform, 1f, 0.1f);
    }

    /// <summary>How far past the edge of the deck's floors a stored position may lie and still be put back.</summary>
    public const float DeckMargin = 0.5f;

    /// <summary>How far above or below its start a stored position may lie and still be put back.</summary>
    public const float HeightMargin = 2f;

    private (Vector3 Position, Quaternion Rotation)? _keptPlace;

    /// <summary>
    /// The level was reloaded in place (a level file saved while the game runs): this new player starts exactly where
    /// the last one stood and facing the same way, not at the stored place shifted as after a stage. Call before the
    /// first frame of the scene.
    /// </summary>
    public void KeepPlace(Vector3 position, Quaternion rotation) => _keptPlace = (position, rotation);

    protected override void Start()
    {
        if (_keptPlace is var (position, rotation) && OnDeck(position))
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        else if (Settings.HasKey(StoredKeys.PositionX))
        {
            // Game time, not scene time: only the first scene of a run puts the player back exactly.
            float shift = Time.Time <= 0.25f ? 0f : ReloadShift;
            var stored = new Vector3(
                Settings.GetFloat(StoredKeys.PositionX) - shift,
                Settings.GetFloat(StoredKeys.PositionY),
                Settings.GetFloat(StoredKeys.PositionZ));
            // A damaged or hand-edited store must not put the player where it can never walk back from (the sky,
            // the sea): only a place on the deck is put back, anything else keeps the scene's start position.
            if (OnDeck(stored)) Transform.Position = stored;
            else World.Log.Warn($"Player: the stored position ({Settings.GetFloat(StoredKeys.PositionX)}, {stored.Y}, {stored.Z}) is off the deck; starting at the level's start instead.");
        }
        InvokeRepeating(nameof(Save), 1f, 1f);
    }

    /// <summary>A place the player can stand: finite, near the start's height and on the deck's floors.</summary>
    private bool OnDeck(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.Y - Transform.Position.Y) <= HeightMargin
        && World.Navigation.IsOnFloor(p, DeckMargin);

    // The position is stored once a second; closing the game stores the last steps too.
    protected override void OnApplicationQuit() => Save();

    /// <summary>Places the player on an interaction point: position (x, 0, z) and heading y, both over 0.5 s.</summary>
    public void Tween(Vector3 position, Vector3 rotation)
    {
        KillTweens(false);
        Tweens.Move(Transform, new Vector3(position.X, 0f, position.Z), 0.5f);
        Tweens.Rotate(Transform, new Vector3(0f, rotation.Y, 0f), 0.5f);
    }

    /// <summary>A squash: scale 0.9 over 0.1 s, then back to 1 over 0.1 s.</summary>
    public void ScaleJump() => Tweens.Scale(Transform, 0.9f, 0.1f).OnComplete(_scaleBack);

    /// <summary>Kills the tweens of the player's transform (completing them when asked), then resets its scale to 1.</summary>
    public void KillTweens(bool complete)
    {
        Tweens.Kill(Transform, complete);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Stores the player's world position.</summary>
    public void Save()
    {
        Vector3 p = Transform.Position;
        Settings.SetFloat(StoredKeys.PositionX, p.X);
        Settings.SetFloat(StoredKeys.PositionY, p.Y);
        Settings.SetFloat(StoredKeys.PositionZ, p.Z);
    }
}
