using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A camera looking along its object's forward (+z) with its up (+y). Screen points are pixels
/// of <see cref="WorldHost.ScreenSize"/> (of <see cref="TargetTexture"/> when it has one) with
/// the origin at the top left and y down; viewport
/// points run 0 to 1 from the bottom left. The z of a projected point is its depth in world
/// units along the camera's forward.
/// <para>
/// <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> use the row-vector convention of
/// System.Numerics (clip = world * View * Projection). The projection maps into the usual
/// clip cube (x right, y up, z −1 at the near plane to +1 at the far plane), so faces wound
/// counter-clockwise as seen on screen are front faces.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _depthOrder;
    private bool _renderDepth;
    private RenderTexture? _target;
    private RenderTexture? _depth;

    /// <summary>Vertical field of view in degrees, kept within 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!float.IsFinite(value)) return;
            _fieldOfView = Math.Clamp(value, 1f, 179f);
        }
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in increasing depth; a later camera draws over an earlier one.</summary>
    public float Depth
    {
        get => _depthOrder;
        set
        {
            _depthOrder = value;
            if (IsActiveAndEnabled) RenderScene.Of(SceneObject.World).SortCameras();
        }
    }

    /// <summary>
    /// Whether the backend also renders a depth texture of what this camera sees, for
    /// depth-reading shaders (see <see cref="DepthTexture"/>). Turning it off frees the texture.
    /// </summary>
    public bool RenderDepthTexture
    {
        get => _renderDepth;
        set
        {
            _renderDepth = value;
            if (!value) ReleaseDepthTexture();
        }
    }

    /// <summary>
    /// Where this camera draws: null for the screen, or a render texture. Cameras with a target
    /// are drawn before the screen, so whatever shows the texture sees this frame's picture; the
    /// camera's aspect and pixel size are then the texture's.
    /// </summary>
    public RenderTexture? TargetTexture
    {
        get => _target is { IsReleased: false } ? _target : null;
        set => _target = value;
    }

    /// <summary>
    /// The depth texture the backend fills while <see cref="RenderDepthTexture"/> is on (null while
    /// off): one float per pixel, the eye depth of the nearest opaque surface divided by
    /// <see cref="FarClip"/> (1 where nothing was drawn), at the camera's pixel size. Shaders drawn
    /// by this camera also get it by themselves as "u_depthTexture". Made again when the size changes.
    /// </summary>
    public RenderTexture? DepthTexture
    {
        get
        {
            if (!_renderDepth) return null;
            var w = PixelWidth;
            var h = PixelHeight;
            if (_depth is not { IsReleased: false } || _depth.Width != w || _depth.Height != h)
            {
                _depth?.Release();
                _depth = new RenderTexture(w, h, 0, RenderTextureFormat.Depth, Name + " depth") { Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
            }
            return _depth;
        }
    }

    public int PixelWidth => Math.Max(1, (int)ScreenSize.X);

    public int PixelHeight => Math.Max(1, (int)ScreenSize.Y);

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    /// <summary>
    /// The enabled camera tagged <see cref="MainCameraTag"/> in the current world, else its first
    /// enabled camera, else null.
    /// </summary>
    public static Camera? Main => RenderScene.Of(World.Current).MainCamera;

    /// <summary>World to view space: the camera at the origin looking along +z, scale ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = float.Max(NearClip, 1e-4f);
            var f = float.Max(FarClip, n + 1e-3f);
            var m = default(Matrix4x4);
            if (Orthographic)
            {
                var h = float.Max(OrthographicSize, 1e-4f);
                m.M11 = 1f / (h * Aspect);
                m.M22 = 1f / h;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
                return m;
            }
            var cot = 1f / float.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            m.M11 = cot / Aspect;
            m.M22 = cot;
            m.M33 = (f + n) / (f - n);
            m.M34 = 1f;
            m.M43 = -2f * f * n / (f - n);
            return m;
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Viewport point (0..1 from the bottom left, z = depth) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var ndc = ViewToNdc(v);
        return new Vector3(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f, v.Z);
    }

    /// <summary>Screen point (pixels from the top left, y down, z = depth) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = ScreenSize;
        return new Vector3(viewport.X * s.X, (1f - viewport.Y) * s.Y, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = ScreenSize;
        return new Vector3(screen.X / s.X, 1f - screen.Y / s.Y, screen.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (0..1 from the bottom left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (origin, dir) = ViewRay(viewport);
        var rot = Transform.Rotation;
        return new Ray(Transform.Position + Vector3.Transform(origin, rot), Vector3.Transform(dir, rot));
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = ScreenSize;
        return ViewportPointToRay(new Vector2(screen.X / s.X, 1f - screen.Y / s.Y));
    }

    /// <summary>The world point at depth z (world units along forward) behind a viewport point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (origin, dir) = ViewRay(new Vector2(viewport.X, viewport.Y));
        // Along the view ray, depth grows by dir.Z per unit of the parameter.
        var t = (viewport.Z - origin.Z) / dir.Z;
        var local = origin + dir * t;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The pixel size of what the camera draws into: its target texture, else the screen.</summary>
    private Vector2 ScreenSize
    {
        get
        {
            var t = TargetTexture;
            if (t != null) return new Vector2(t.Width, t.Height);
            var s = SceneObject.World.Host.ScreenSize;
            return new Vector2(float.Max(1f, s.X), float.Max(1f, s.Y));
        }
    }

    private void ReleaseDepthTexture()
    {
        _depth?.Release();
        _depth = null;
    }

    /// <summary>Origin on the near plane and direction (z = 1) in view space.</summary>
    private (Vector3 Origin, Vector3 Direction) ViewRay(Vector2 viewport)
    {
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        var near = float.Max(NearClip, 1e-4f);
        if (Orthographic)
        {
            var h = OrthographicSize;
            return (new Vector3(nx * h * Aspect, ny * h, near), Vector3.UnitZ);
        }
        var tan = float.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var dir = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return (dir * near, dir);
    }

    private Vector2 ViewToNdc(Vector3 v)
    {
        if (Orthographic)
        {
            var h = float.Max(OrthographicSize, 1e-4f);
            return new Vector2(v.X / (h * Aspect), v.Y / h);
        }
        var cot = 1f / float.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        // A point in the camera plane has no projection; keep it finite, far off to its side.
        var z = float.Abs(v.Z) < 1e-6f ? float.CopySign(1e-6f, v.Z == 0f ? 1f : v.Z) : v.Z;
        return new Vector2(v.X * cot / (Aspect * z), v.Y * cot / z);
    }

    protected internal override void OnEnable() => RenderScene.Of(SceneObject.World).Add(this);

    protected internal override void OnDisable() => RenderScene.Of(SceneObject.World).Remove(this);

    protected internal override void OnDestroy() => ReleaseDepthTexture();

    protected override void OnCloned()
    {
        // A copied camera renders a depth texture of its own, not into its original's.
        _depth = null;
    }
}
