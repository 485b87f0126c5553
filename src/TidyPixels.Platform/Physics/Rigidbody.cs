using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// A body that drifts: every frame its object moves by <see cref="Velocity"/> (world units per second)
/// and turns by <see cref="AngularVelocity"/> (radians per second about each world axis). No gravity,
/// no collisions.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    protected internal override void OnFrame()
    {
        float dt = Engine.Clock.DeltaTime;
        if (Velocity != Vector3.Zero)
            Transform.Position += Velocity * dt;
        float speed = AngularVelocity.Length();
        if (speed > 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(AngularVelocity / speed, speed * dt);
            Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
        }
    }
}
