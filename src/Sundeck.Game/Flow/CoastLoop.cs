namespace Sundeck.Game.Flow;

/// <summary>
/// Keeps the coast in sight however long the voyage lasts. The sliding coast carries its scenery along its right
/// axis; a piece carried more than half a <see cref="period"/> past <see cref="centre"/> is moved one period back
/// (and the other way after the coast is put back at completion), so a strip of scenery one period long loops for
/// ever. Runs after every frame's updates, on the coast's direct children.
/// </summary>
public sealed class CoastLoop : Component
{
    /// <summary>Length of the scenery strip along the coast's right axis, in world units.</summary>
    public float period = 160f;

    /// <summary>The world point the strip stays centred on (the ferry).</summary>
    public Vector3 centre;

    protected override void LateUpdate()
    {
        if (period <= 0f) return;
        float half = period * 0.5f;
        Vector3 right = Transform.Right;
        float scale = Transform.LossyScale.X;
        float localPeriod = MathF.Abs(scale) > 1e-6f ? period / scale : period;
        // Each piece's world position from the coast's matrix and the piece's local position: asking the piece
        // itself would work out its whole matrix again every frame the coast slides.
        Matrix4x4 coast = Transform.LocalToWorld;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform piece = Transform.GetChild(i);
            float along = Vector3.Dot(Vector3.Transform(piece.LocalPosition, coast) - centre, right);
            if (along >= -half && along <= half) continue;
            float periods = MathF.Floor((along + half) / period);
            piece.LocalPosition -= new Vector3(localPeriod * periods, 0f, 0f);
        }
    }
}
