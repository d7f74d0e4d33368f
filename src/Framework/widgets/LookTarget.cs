using System.Numerics;
using Engine;

/// <summary>Turns its object every frame to face the main camera.</summary>
public sealed class LookTarget : Behaviour
{
    protected override void Update()
    {
        if (Camera.Main is not { } cam) return;
        var dir = cam.Transform.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Transform.Rotation = LookRotation(Vector3.Normalize(dir));
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/>, with +Y kept as close to world up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var up2 = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up2.X, up2.Y, up2.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
