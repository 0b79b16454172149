namespace Sundeck.Game.Player;

/// <summary>
/// A text standing in the level (a shelf's fill count): shown only while the player's collider (tag
/// "PlayerCollider") is inside this object's trigger volume, and turned to face the camera after every frame.
/// Hiding keeps the text, so a title changed while hidden shows its new text next time.
/// </summary>
public sealed class TitleView : Component
{
    public const string PlayerColliderTag = "PlayerCollider";

    /// <summary>The world-space text label, hidden and shown by its local scale.</summary>
    public TextLabel? text;

    /// <summary>The main camera's transform, taken at creation.</summary>
    [RuntimeState] public Transform? cameraTransform;

    protected override void Awake()
    {
        Show(false);
        Transform.Rotation = Quaternion.Identity;
        cameraTransform = World.MainCamera?.Transform;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerColliderTag)) Show(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PlayerColliderTag)) Show(false);
    }

    protected override void LateUpdate()
    {
        if (cameraTransform == null || text == null) return;
        Transform label = text.Transform;
        Vector3 toCamera = cameraTransform.Position - label.Position;
        if (toCamera.LengthSquared() > 1e-12f) label.Rotation = VectorMath.LookRotation(toCamera, Vector3.UnitY);
    }

    /// <summary>Replaces the text's content.</summary>
    public void Set(string title)
    {
        if (text != null) text.Text = title;
    }

    private void Show(bool shown)
    {
        if (text != null) text.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }
}
