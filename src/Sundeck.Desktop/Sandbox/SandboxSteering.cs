using System.Numerics;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Input;
using Sundeck.Engine.Physics;
using Sundeck.Engine;
using Sundeck.Game;

namespace Sundeck.Desktop.Sandbox;

/// <summary>
/// Sandbox only: steers its object with the joystick values (screen up walks towards +Z), turns it to face
/// the way it goes and sets the animator's "Walk". Space hops (a trigger), C toggles "Carry", so every
/// motion of the drawer can be tried by hand. Keeps inside <see cref="bounds"/> on the XZ plane.
/// </summary>
public sealed class SandboxSteering : Component
{
    public float speed = 4f;

    /// <summary>Half extents of the walkable rectangle around the origin (x, z).</summary>
    public Vector2 bounds = new(6f, 9f);

    public CharacterController? _controller;

    public Animator? _animator;

    protected override void Update()
    {
        var move = new Vector3(Input.Horizontal, 0f, Input.Vertical);
        float amount = Math.Min(1f, move.Length());
        bool walking = amount > 0.01f;
        if (walking)
        {
            Vector3 delta = move * (speed * Time.DeltaTime);
            if (_controller != null) _controller.Move(delta);
            else Transform.Position += delta;
            Quaternion facing = VectorMath.LookRotation(move, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, facing, Math.Clamp(Time.DeltaTime * 14f, 0f, 1f));
        }
        Vector3 p = Transform.Position;
        Vector3 clamped = new(Math.Clamp(p.X, -bounds.X, bounds.X), p.Y, Math.Clamp(p.Z, -bounds.Y, bounds.Y));
        if (clamped != p) Transform.Position = clamped;
        if (_animator == null) return;
        _animator.SetBool(AnimationParameters.Walk, walking);
        if (Input.GetKeyDown(Key.Space)) _animator.SetTrigger("Jump");
        if (Input.GetKeyDown(Key.C)) _animator.SetBool(AnimationParameters.Carry, !_animator.GetBool(AnimationParameters.Carry));
    }
}
