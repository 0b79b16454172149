using System.Numerics;
using Sundeck.Engine.Animation;
using Sundeck.Engine;
using Sundeck.Game;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Turns animation parameters into draw-time motion of composed characters: legs and arms swing while "Walk"
/// is true, arms reach forward while "Carry" is true, the whole figure hops when any trigger fires and
/// bounces (or spins, for states whose name contains "spin") when a state is played; standing still it breathes.
/// Served clients gesture: while "Perform" is true the "Pose" variant shows (0 aims forward, 1 cheers with both
/// arms up), while "Rest" is true the hands go behind the head. A car swings its doors open on "Open" and shut on
/// "Close" (and does not hop). The motion is a
/// world-space matrix per moved part (<see cref="Deltas"/>); the engine's transforms are never written.
/// </summary>
public sealed class CharacterPoser
{
    public const string PerformParameter = "Perform", PoseParameter = "Pose", RestParameter = "Rest";
    public const string OpenTrigger = "Open", CloseTrigger = "Close";

    /// <summary>How far a car door swings open (degrees) and how long opening and closing take.</summary>
    public const float DoorAngle = 70f, DoorOpenTime = 0.2f, DoorCloseTime = 0.3f;
    public const float HopDuration = 0.38f;
    public const float HopHeight = 0.35f;

    /// <summary>Breathing of a standing character: radians per second and the share of its height it rises by.</summary>
    public const float BreathRate = 2.4f, BreathDepth = 0.018f;

    private readonly Dictionary<Animator, CharacterRig> _rigs = [];
    private readonly List<Animator> _stale = [];
    private Scene? _scene;
    private int _frames;

    /// <summary>Per moved transform, the matrix that carries its undisturbed world matrix (and its children's) to the posed one.</summary>
    public Dictionary<Transform, Matrix4x4> Deltas { get; } = [];

    public void Begin(Scene scene)
    {
        Deltas.Clear();
        if (!ReferenceEquals(scene, _scene))
        {
            _rigs.Clear();
            _scene = scene;
        }
        if (++_frames % 600 == 0) Purge();
    }

    public void Pose(Animator animator, float time, float dt)
    {
        if (!_rigs.TryGetValue(animator, out CharacterRig? rig))
        {
            rig = CharacterRig.Find(animator.Transform);
            rig.BreathPhase = (_rigs.Count * 2.39996f) % MathF.Tau;
            _rigs.Add(animator, rig);
        }
        bool walk = animator.GetBool(AnimationParameters.Walk);
        bool carry = animator.GetBool(AnimationParameters.Carry);
        float blend = Math.Clamp(dt * 10f, 0f, 1f);
        rig.WalkWeight += ((walk ? 1f : 0f) - rig.WalkWeight) * blend;
        rig.CarryWeight += ((carry ? 1f : 0f) - rig.CarryWeight) * blend;
        if (rig.WalkWeight > 0.001f) rig.Phase = (rig.Phase + dt * 11f) % MathF.Tau;
        else rig.Phase = 0f;

        float swing = MathF.Sin(rig.Phase) * rig.WalkWeight;
        const float deg = MathF.PI / 180f;
        if (rig.WalkWeight > 0.001f)
        {
            PosePart(rig.LegLeft, Matrix4x4.CreateRotationX(swing * 38f * deg));
            PosePart(rig.LegRight, Matrix4x4.CreateRotationX(-swing * 38f * deg));
            PosePart(rig.HeadPart, Matrix4x4.CreateRotationZ(swing * 3f * deg));
        }
        bool perform = animator.GetBool(PerformParameter);
        bool rest = animator.GetBool(RestParameter);
        rig.GestureWeight += ((perform || rest ? 1f : 0f) - rig.GestureWeight) * blend;
        if (rig.WalkWeight > 0.001f || rig.CarryWeight > 0.001f || rig.GestureWeight > 0.001f)
        {
            float armSwing = -swing * 32f * deg * (1f - rig.CarryWeight);
            // Negative X turns a hanging arm towards +Z (forward).
            float reach = -78f * deg * rig.CarryWeight;
            float left = armSwing + reach, right = -armSwing + reach;
            if (rig.GestureWeight > 0.001f)
            {
                (float gl, float gr) = Gesture(perform, rest, animator.GetInteger(PoseParameter), time);
                left += (gl - left) * rig.GestureWeight;
                right += (gr - right) * rig.GestureWeight;
            }
            PosePart(rig.ArmLeft, Matrix4x4.CreateRotationX(left));
            PosePart(rig.ArmRight, Matrix4x4.CreateRotationX(right));
        }
        if (rig.HasDoors) PoseDoors(rig, animator, time);

        // Whole-figure motion: walking bob, a hop after a trigger, a bounce or spin after a played state.
        float lift = MathF.Abs(MathF.Sin(rig.Phase)) * 0.07f * rig.WalkWeight;
        var scale = Vector3.One;
        float spin = 0f;
        (_, float triggerTime) = animator.LastTrigger;
        float sinceTrigger = time - triggerTime;
        if (!rig.HasDoors && sinceTrigger >= 0f && sinceTrigger < HopDuration)
        {
            float s = sinceTrigger / HopDuration;
            lift += HopHeight * 4f * s * (1f - s);
            float squash = MathF.Sin(s * MathF.PI) * 0.08f;
            scale = new Vector3(1f - squash, 1f + squash, 1f - squash);
        }
        // Standing still, a character breathes: a slow rise and fall, each one on its own beat.
        // (A car does not breathe.)
        float still = rig.HasDoors ? 0f : 1f - rig.WalkWeight;
        if (still > 0.001f)
        {
            float breath = MathF.Sin(time * BreathRate + rig.BreathPhase) * BreathDepth * still;
            scale *= new Vector3(1f - breath * 0.5f, 1f + breath, 1f - breath * 0.5f);
        }
        float length = Math.Max(0.05f, animator.StateLength);
        float elapsed = animator.StateElapsed;
        if (animator.State.Length > 0 && elapsed >= 0f && elapsed < length)
        {
            float s = elapsed / length;
            if (animator.State.Contains("spin", StringComparison.OrdinalIgnoreCase))
                spin = MathF.Tau * (1f - (1f - s) * (1f - s));
            else
            {
                float b = MathF.Sin(s * MathF.PI * 2f) * (1f - s) * 0.16f;
                scale *= new Vector3(1f - b * 0.5f, 1f + b, 1f - b * 0.5f);
            }
        }
        if (lift > 1e-4f || spin != 0f || scale != Vector3.One)
        {
            Matrix4x4 local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateTranslation(0f, lift, 0f);
            PosePart(animator.Transform, local);
        }
    }

    /// <summary>The arms' turn (radians about X, left and right) of a service gesture.</summary>
    private static (float left, float right) Gesture(bool perform, bool rest, int pose, float time)
    {
        const float deg = MathF.PI / 180f;
        if (perform && pose % 2 == 0) return (-95f * deg, -80f * deg);
        if (perform)
        {
            float wave = MathF.Sin(time * 9f) * 14f * deg;
            return (-165f * deg + wave, -165f * deg - wave);
        }
        _ = rest;
        return (-150f * deg, -150f * deg);
    }

    /// <summary>Swings a car's doors: open after "Open", shut after a later "Close".</summary>
    private void PoseDoors(CharacterRig rig, Animator animator, float time)
    {
        float opened = animator.TriggerTime(OpenTrigger), closed = animator.TriggerTime(CloseTrigger);
        float open;
        if (opened > closed) open = Math.Clamp((time - opened) / DoorOpenTime, 0f, 1f);
        else if (float.IsNegativeInfinity(closed)) open = 0f;
        else
        {
            float sinceOpen = Math.Clamp((closed - opened) / DoorOpenTime, 0f, 1f);
            open = sinceOpen * (1f - Math.Clamp((time - closed) / DoorCloseTime, 0f, 1f));
        }
        if (open <= 0.001f) return;
        float angle = DoorAngle * MathF.PI / 180f * (1f - (1f - open) * (1f - open));
        PosePart(rig.DoorLeft, Matrix4x4.CreateRotationY(angle));
        PosePart(rig.DoorRight, Matrix4x4.CreateRotationY(-angle));
    }

    /// <summary>The rig found for an animator posed this frame or earlier.</summary>
    public bool TryGetRig(Animator animator, out CharacterRig rig)
    {
        bool found = _rigs.TryGetValue(animator, out CharacterRig? r);
        rig = r!;
        return found;
    }

    /// <summary>The posed world matrix of a transform: its own matrix carried by every moved ancestor, nearest first.</summary>
    public Matrix4x4 Apply(Transform transform, in Matrix4x4 world)
    {
        if (Deltas.Count == 0) return world;
        Matrix4x4 m = world;
        for (Transform? t = transform; t != null; t = t.Parent)
            if (Deltas.TryGetValue(t, out Matrix4x4 d)) m *= d;
        return m;
    }

    private void PosePart(Transform? part, in Matrix4x4 local)
    {
        if (part == null) return;
        Matrix4x4 world = part.LocalToWorld;
        if (!Matrix4x4.Invert(world, out Matrix4x4 inverse)) return;
        Deltas[part] = inverse * local * world;
    }

    private void Purge()
    {
        _stale.Clear();
        foreach (KeyValuePair<Animator, CharacterRig> kv in _rigs)
            if (kv.Key.IsDestroyed) _stale.Add(kv.Key);
        foreach (Animator a in _stale) _rigs.Remove(a);
    }
}
