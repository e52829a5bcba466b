/*
 * Pins down the camera's conventions: a left-handed view looking along +z, viewport coordinates
 * with their centre at 0.5, and a projection whose depth runs from 0 to 1. Most tests place a
 * camera through MakeCamera inside a live headless host and compare converted points; the
 * projection test needs only the static matrix function. The last test covers how the main camera
 * is chosen.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using static Sinkhole.Engine.Tests.Rendering.MeshBuilderTests;

namespace Sinkhole.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        // The aspect is fixed here, so results do not depend on the size of a window.
        var cam = new SceneObject("Camera").AddComponent<Camera>(c => { c.fieldOfView = 60f; c.aspect = 2f; c.nearClipPlane = 0.5f; c.farClipPlane = 100f; });
        cam.transform.SetPositionAndRotation(position, rotation);
        return cam;
    }

    [Fact]
    public void Viewport_ShowsRightAsRightAndUpAsUp_ForACameraLookingForward()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);

        var centre = cam.WorldToViewportPoint(Vector3.Zero);
        var right = cam.WorldToViewportPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToViewportPoint(new Vector3(0, 1, 0));

        // Z is the distance ahead of the camera in world units, here 10, and not a depth between 0
        // and 1.
        AssertClose(new Vector3(0.5f, 0.5f, 10f), centre, 1e-4f);
        Assert.True(right.X > 0.5f && MathF.Abs(right.Y - 0.5f) < 1e-4f, $"right went to {right}");
        Assert.True(up.Y > 0.5f && MathF.Abs(up.X - 0.5f) < 1e-4f, $"up went to {up}");
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -20)).Z < 0, "a point behind must report a negative distance");
    }

    [Fact]
    public void Projection_MapsNearPlaneToZeroAndFarPlaneToOne_AndEdgesOfTheFieldOfView()
    {
        var p = Camera.Perspective(90f, 2f, 1f, 50f);
        Vector3 Ndc(Vector3 v)
        {
            // System.Numerics multiplies row vectors, and the projected point must be divided by W
            // before it can be compared with the clip limits.
            var c = Vector4.Transform(new Vector4(v, 1), p);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        Assert.Equal(0f, Ndc(new Vector3(0, 0, 1)).Z, 5);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 50)).Z, 5);
        // 90° vertically: at distance 5 the top edge is 5 up, the right edge 10 across (aspect 2).
        Assert.Equal(1f, Ndc(new Vector3(0, 5, 5)).Y, 5);
        Assert.Equal(1f, Ndc(new Vector3(10, 0, 5)).X, 5);
    }

    [Fact]
    public void ViewMatrix_FollowsTheCameraPose_AndRoundTripsThroughTheViewport()
    {
        using var host = new HeadlessHost();
        // Turned to look along +x from above, tilted down.
        var cam = MakeCamera(new Vector3(3, 8, 1), Rotation.Euler(30f, 90f, 0f));

        // A point 7 units along the camera's own forward must land at (0, 0, 7) in view space,
        // whatever the tilt and turn.
        var ahead = cam.transform.position + cam.transform.forward * 7f;
        AssertClose(new Vector3(0, 0, 7), Vector3.Transform(ahead, cam.worldToCameraMatrix), 1e-4f);

        var viewport = new Vector3(0.2f, 0.7f, 12f);
        var world = cam.ViewportToWorldPoint(viewport);
        AssertClose(viewport, cam.WorldToViewportPoint(world), 1e-3f);
    }

    [Fact]
    public void ViewMatrix_IgnoresTheCameraScale()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var before = cam.WorldToViewportPoint(new Vector3(1, 2, 3));
        // If scale entered the view matrix, its inverse would shrink view coordinates to a third
        // and change the reported distance.
        cam.transform.localScale = new Vector3(3, 3, 3);
        AssertClose(before, cam.WorldToViewportPoint(new Vector3(1, 2, 3)), 1e-5f);
    }

    [Fact]
    public void MainCamera_PrefersTheTaggedOne_AndForgetsDisabledCameras()
    {
        using var host = new HeadlessHost();
        var first = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var tagged = MakeCamera(Vector3.One, Quaternion.Identity);
        tagged.tag = "MainCamera";

        Assert.Same(tagged, Camera.main);
        // The two ways of dropping out are both covered: deactivating the whole object here,
        // disabling just the component below. With neither camera left the result is null, so
        // callers must allow for that.
        tagged.sceneObject.SetActive(false);
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Null(Camera.main);
    }
}
