using System.Numerics;
using Transform = Sundeck.Engine.Transform;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Where this frame's screen markers are drawn apart from their place in the world (a move in world units and an
/// opacity), set by the interface before the 3D view is drawn and applied by the drawer to every part under a
/// marked object. Holds a few entries; found by walking up from a part.
/// </summary>
public sealed class MarkerShifts
{
    private readonly List<(Transform Root, Vector3 Move, float Alpha)> _shifts = [];

    public int Count => _shifts.Count;

    public void Clear() => _shifts.Clear();

    public void Set(Transform root, Vector3 move, float alpha) => _shifts.Add((root, move, alpha));

    /// <summary>The shift of the marked object <paramref name="part"/> belongs to, if any.</summary>
    public bool TryFind(Transform part, out Vector3 move, out float alpha)
    {
        for (Transform? t = part; t != null; t = t.Parent)
            for (int i = 0; i < _shifts.Count; i++)
                if (ReferenceEquals(_shifts[i].Root, t))
                {
                    (_, move, alpha) = _shifts[i];
                    return true;
                }
        move = Vector3.Zero;
        alpha = 1f;
        return false;
    }
}
