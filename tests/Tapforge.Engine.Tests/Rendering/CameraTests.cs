/*
 * Checks the camera's conversions between world, viewport and screen, its matrices, and how it
 * picks its pixel size. The numbers rest on a screen of 720 × 1280 pixels, with the centre at
 * (360, 640) and y running down. MakeCamera builds a posed camera and Near compares vectors by
 * distance. Several tests run over the same set of poses, so a mix-up of axes or signs cannot hide
 * behind an unrotated camera. Later tests change the host's screen size or the render target and
 * expect the camera to follow.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Rendering;

[Collection("World")]
public sealed class CameraTests : EngineTestBase
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    /// <summary>
    /// Compares by distance, not by component, so tol is in the unit of the vectors: world units or
    /// pixels.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Pitch, yaw and roll in degrees, from no rotation at all to one about three axes together.
    /// </summary>
    public static TheoryData<float, float, float> Poses => new()
    {
        { 0f, 0f, 0f },
        { 0f, 90f, 0f },
        { 30f, -45f, 0f },
        { 10f, 200f, 15f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenPointToRay_ScreenCentre_PointsAlongForward(float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), new Vector3(pitch, yaw, roll));

        var ray = cam.ScreenPointToRay(new Vector2(360f, 640f));

        Near(cam.Transform.Forward, ray.Direction);
        // The ray starts on the near plane, not at the camera's own position.
        Near(cam.Transform.Position + cam.Transform.Forward * cam.NearClip, ray.Origin);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenPoint_PointAhead_ProjectsToCentreWithItsDepth(float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), new Vector3(pitch, yaw, roll));
        var p = cam.Transform.Position + cam.Transform.Forward * 10f;

        // The third component is the depth along Forward in world units, not a value scaled to
        // 0..1, and the viewport point carries the same depth.
        Near(new Vector3(360f, 640f, 10f), cam.WorldToScreenPoint(p));
        Near(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(p));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenPoint_PointsRightAndUp_LandRightAndAboveCentre(float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(pitch, yaw, roll));
        var ahead = cam.Transform.Forward * 10f;

        // The offsets follow the camera's own axes, so the result holds for a rolled camera too.
        var right = cam.WorldToScreenPoint(ahead + cam.Transform.Right);
        var up = cam.WorldToScreenPoint(ahead + cam.Transform.Up);

        // One unit at depth 10 is about 111 pixels, so the limit of a single pixel only tests the
        // direction. The exact size is checked in the next test.
        Assert.True(right.X > 361f, "right of centre: " + right);
        Assert.Equal(640f, right.Y, 2);
        Assert.True(up.Y < 639f, "above centre (y down): " + up);
        Assert.Equal(360f, up.X, 2);
    }

    [Fact]
    public void WorldToScreenPoint_DefaultPose_XRightYUpInTheWorldAreRightAndUpOnScreen()
    {
        var cam = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);

        var p = cam.WorldToScreenPoint(new Vector3(1f, 1f, 0f));

        // Half height at depth 10 is 10·tan(30°) = 5.7735, so 1 unit is 640 / 5.7735 pixels.
        var px = 640f / (10f * float.Tan(float.Pi / 6f));
        Near(new Vector3(360f + px, 640f - px, 10f), p, 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 1200f)]
    [InlineData(719f, 3f)]
    [InlineData(500f, 640f)]
    public void ScreenToWorldPoint_RoundTripsThroughWorldToScreenPoint(float x, float y)
    {
        var cam = MakeCamera(new Vector3(2f, 5f, -4f), new Vector3(25f, 30f, 0f));
        // 7.5 is the depth along Forward. Away from the centre, the distance along the ray is
        // longer than that.
        var screen = new Vector3(x, y, 7.5f);

        var world = cam.ScreenToWorldPoint(screen);

        Near(screen, cam.WorldToScreenPoint(world), 0.02f);
        // And the screen ray through that pixel passes through the same world point.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Projects the point onto the ray to find its distance there, which holds only because the
        // direction has length 1. Depth cannot be used in its place.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along), 0.01f);
    }

    [Fact]
    public void ProjectionMatrix_AgreesWithViewportPointsAndClipDepth()
    {
        var cam = MakeCamera(new Vector3(0f, 1f, -5f), new Vector3(10f, 20f, 0f));
        cam.NearClip = 0.5f;
        cam.FarClip = 100f;
        var p = new Vector3(0.7f, 1.3f, 3f);

        // System.Numerics multiplies row vectors, so the point goes on the left and the matrix
        // must apply view before projection.
        var clip = Vector4.Transform(new Vector4(p, 1f), cam.ViewProjectionMatrix);
        var vp = cam.WorldToViewportPoint(p);

        // Dividing by W gives -1..1, and × 0.5 + 0.5 maps that to the viewport's 0..1. Y needs no
        // flip here, as the viewport runs upwards, unlike the screen.
        Assert.Equal(vp.X, clip.X / clip.W * 0.5f + 0.5f, 3);
        Assert.Equal(vp.Y, clip.Y / clip.W * 0.5f + 0.5f, 3);
        // W of the clip position is the depth before the divide, the same value the viewport point
        // returns as Z.
        Assert.Equal(vp.Z, clip.W, 3);

        var nearPoint = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * 0.5f, 1f), cam.ViewProjectionMatrix);
        var farPoint = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * 100f, 1f), cam.ViewProjectionMatrix);
        // The near plane maps to -1 and the far plane to 1, the OpenGL depth range; a 0..1 range
        // would fail here.
        Assert.Equal(-1f, nearPoint.Z / nearPoint.W, 3);
        Assert.Equal(1f, farPoint.Z / farPoint.W, 3);
    }

    [Fact]
    public void ScreenPointToRay_FollowsResizedScreen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.SceneObject.World.Host.ScreenSize = new Vector2(1000f, 500f);

        // The centre is now (500, 250). With the old size still in use, this ray would lean to one
        // side.
        Near(Vector3.UnitZ, cam.ScreenPointToRay(new Vector2(500f, 250f)).Direction);
        Assert.Equal(2f, cam.Aspect, 4);
        Assert.Equal(1000, cam.PixelWidth);
    }

    [Fact]
    public void Orthographic_RaysAreParallelAndProjectByHeight()
    {
        var cam = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        cam.Orthographic = true;
        cam.OrthographicSize = 4f;

        var a = cam.ScreenPointToRay(new Vector2(0f, 0f));
        var b = cam.ScreenPointToRay(new Vector2(700f, 1000f));

        Near(Vector3.UnitZ, a.Direction);
        Near(Vector3.UnitZ, b.Direction);
        // OrthographicSize is half the height of the view, so the point 4 units up lands on the
        // top edge, y = 0.
        Near(new Vector3(360f, 0f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 4f, 0f)), 0.05f);
    }

    [Fact]
    public void Main_PrefersTaggedCameraAndSkipsDisabledOnes()
    {
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Without a tagged camera, the one made first is taken.
        Assert.Same(first, Camera.Main);

        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        // Main passes over a camera for either reason: its component is disabled or its object is
        // inactive. With both cameras out, it is null.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void FieldOfView_OutOfRange_IsClamped()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        cam.FieldOfView = 500f;
        Assert.Equal(179f, cam.FieldOfView);
        cam.FieldOfView = float.NaN;
        // NaN has no nearest limit, so it is ignored and the earlier value of 179 stays.
        Assert.Equal(179f, cam.FieldOfView);
        cam.FieldOfView = -3f;
        Assert.Equal(1f, cam.FieldOfView);
    }

    [Fact]
    public void TargetTexture_Set_AspectPixelsAndRaysFollowTheTexture()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.TargetTexture = new RenderTexture(400, 100);

        Assert.Equal(4f, cam.Aspect, 4);
        Assert.Equal(400, cam.PixelWidth);
        Assert.Equal(100, cam.PixelHeight);
        // The centre of the 400 × 100 texture is (200, 50), so rays are measured in the texture's
        // pixels, not the screen's.
        Near(Vector3.UnitZ, cam.ScreenPointToRay(new Vector2(200f, 50f)).Direction);

        cam.TargetTexture!.Release();
        // A released texture is no longer reported as the target, and the size falls back to the
        // screen without the caller setting null.
        Assert.Null(cam.TargetTexture);
        Assert.Equal(720f / 1280f, cam.Aspect, 4);
    }

    [Fact]
    public void DepthTexture_FollowsTheSwitchAndThePixelSize()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Null(cam.DepthTexture);

        cam.RenderDepthTexture = true;
        var first = cam.DepthTexture!;
        Assert.Equal(RenderTextureFormat.Depth, first.Format);
        Assert.Equal((720, 1280), (first.Width, first.Height));
        // Reading the property again at the same size gives the same texture, so it is not rebuilt
        // on each use.
        Assert.Same(first, cam.DepthTexture);

        cam.SceneObject.World.Host.ScreenSize = new Vector2(300f, 200f);
        var resized = cam.DepthTexture!;
        // Checked after the property was read again: that read is where the new size is noticed,
        // and the old texture must not be left unreleased.
        Assert.True(first.IsReleased);
        Assert.Equal((300, 200), (resized.Width, resized.Height));

        cam.RenderDepthTexture = false;
        // The camera owns this texture, so switching depth off releases it at once; callers must
        // not keep a reference beyond that.
        Assert.True(resized.IsReleased);
        Assert.Null(cam.DepthTexture);
    }
}
