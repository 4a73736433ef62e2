/*
 * Checks the angles a Billboard gives its object in its two modes, with and without a locked z
 * axis. Each theory row builds a main camera and a tilted sign in a headless host, confirms the
 * stored starting angles, runs one frame and compares the resulting Euler angles with the row.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Runtime;

public sealed class BillboardTests
{
    private static Billboard Make(HeadlessHost host, Billboard.BillboardType type, Vector3 cameraAt, Vector3 rotation)
    {
        var camera = host.Spawn<Camera>("Main Camera");
        camera.transform.localPosition = cameraAt;
        var go = new GameObject("Sign");
        // The tilt goes on before the component, because the test expects the billboard to hold
        // these angles as its original rotation before any frame has run.
        go.transform.localEulerAngles = rotation;
        var billboard = go.AddComponent<Billboard>();
        billboard.billboardType = type;
        return billboard;
    }

    [Theory]
    [InlineData(Billboard.BillboardType.CameraForward, 0f, 0f, -10f, false, 0f, 0f, 0f)]   // a 2D camera looks along +z: upright, unturned
    [InlineData(Billboard.BillboardType.CameraForward, 0f, 0f, -10f, true, 0f, 0f, 330f)]  // z locked at its first angle
    [InlineData(Billboard.BillboardType.LookAtCamera, 0f, 0f, -10f, false, 0f, 180f, 0f)]  // the camera is behind it
    [InlineData(Billboard.BillboardType.LookAtCamera, 10f, 0f, 0f, false, 0f, 90f, 0f)]
    [InlineData(Billboard.BillboardType.LookAtCamera, 0f, 10f, 0f, false, 270f, 0f, 0f)]   // straight up: pitched back
    public void The_sign_turns_towards_the_camera_after_the_frame_keeping_locked_axes(
        Billboard.BillboardType type, float cx, float cy, float cz, bool lockZ, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var billboard = Make(host, type, new Vector3(cx, cy, cz), new Vector3(0f, 0f, -30f));
        billboard.lockZ = lockZ;
        // Angles read back in the 0 to 360 range, so the -30 given to Make appears as 330.
        Assert.Equal(new Vector3(0f, 0f, 330f), billboard.originalRotation);

        host.Step();

        var e = billboard.transform.eulerAngles;
        Assert.Equal(x, e.X, 3);
        Assert.Equal(y, e.Y, 3);
        Assert.Equal(z, e.Z, 3);
    }
}
