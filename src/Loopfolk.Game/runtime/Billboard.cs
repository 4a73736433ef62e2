using System.Numerics;
using Loopfolk.Engine.Core;

namespace Torvi.Runtime;

/// <summary>
/// Turns its object to face the main camera after every other per-frame step, keeping the angles of the
/// locked axes at the rotation it had when it was created.
/// </summary>
public sealed class Billboard : Behaviour
{
    public enum BillboardType
    {
        /// <summary>Looks at the camera's position, with the world's up.</summary>
        LookAtCamera = 0,

        /// <summary>Points the same way as the camera.</summary>
        CameraForward = 1,
    }

    public BillboardType billboardType;
    public bool lockX;
    public bool lockY;
    public bool lockZ;

    /// <summary>Euler angles in degrees, each in 0 to 360, read when the component was created.</summary>
    public Vector3 originalRotation;

    protected override void Awake() => originalRotation = Wrap(transform.eulerAngles);

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera is null) return;
        var forward = billboardType == BillboardType.LookAtCamera
            ? camera.transform.position - transform.position
            : Forward(camera.transform.eulerAngles);
        if (forward.LengthSquared() < 1e-12f) return; // standing on the camera: no way to face it
        var angles = LookAngles(forward);
        if (lockX) angles.X = originalRotation.X;
        if (lockY) angles.Y = originalRotation.Y;
        if (lockZ) angles.Z = originalRotation.Z;
        transform.eulerAngles = angles;
    }

    /// <summary>
    /// The Euler angles (pitch about x, yaw about y, roll about z, degrees in 0 to 360) of a rotation whose
    /// forward is <paramref name="forward"/> and whose up leans towards the world's up, so it never rolls.
    /// </summary>
    public static Vector3 LookAngles(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = MathF.Atan2(-f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z));
        return Wrap(new Vector3(pitch, yaw, 0f) * (180f / MathF.PI));
    }

    /// <summary>The forward direction (+z turned) of a rotation given as Euler angles in degrees; roll does not move it.</summary>
    public static Vector3 Forward(Vector3 eulerDegrees)
    {
        float pitch = eulerDegrees.X * (MathF.PI / 180f), yaw = eulerDegrees.Y * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
    }

    private static Vector3 Wrap(Vector3 degrees) => new(Wrap(degrees.X), Wrap(degrees.Y), Wrap(degrees.Z));

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d + 0f; // + 0 turns -0 into 0
    }
}
