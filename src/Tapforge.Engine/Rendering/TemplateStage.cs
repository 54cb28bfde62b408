using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// A template shown on its own, to take pictures of: a copy in the stage's world, run for a
/// moment so its effects emit and its poses settle, under a neutral light before a neutral
/// background, with a camera framed to fit what it draws, seen from straight above or from the
/// player's view. The copy's own cameras and screen canvases are switched off (a whole scene
/// holds them); a piece of screen UI with nothing 3D in it is shown on the stage's own canvas
/// instead, with a finger held on the middle of the screen, as such a piece mostly answers one.
/// The stage owns its world; the backend draws it.
/// <code>
/// var stage = new TemplateStage(new Vector2(320, 320));
/// if (stage.Show(template)) { stage.ViewFromAbove(); draw(); stage.ViewAsPlayer(); draw(); }
/// </code>
/// </summary>
public sealed class TemplateStage
{
    /// <summary>The player's usual view of a piece that brings no camera: from behind and above, this far down from level, looking along +z.</summary>
    public const float PlayerPitch = 35f;

    /// <summary>Share of the picture the framed piece fills across its larger side.</summary>
    public const float Fill = 0.88f;

    /// <summary>The least width, height and depth a piece is framed as, in world units.</summary>
    public const float MinExtent = 1.2f;

    public static readonly Color Background = new(0.78f, 0.79f, 0.81f);

    private readonly List<Renderer> _renderers = new();
    private readonly List<Bounds> _parts = new();
    private readonly Canvas _canvas;
    private SceneObject? _shown;
    private Camera? _ownCamera;

    public TemplateStage(Vector2 size)
    {
        var previous = World.Current;
        World = new World();
        World.Host.ScreenSize = size;
        var o = new SceneObject("StageCamera") { Tag = Camera.MainCameraTag };
        Camera = o.AddComponent<Camera>();
        Camera.ClearColor = Background;
        Camera.FieldOfView = 40f;
        _canvas = Canvas.Create("StageCanvas");
        World.Current = previous;
    }

    public World World { get; }

    public Camera Camera { get; }

    /// <summary>Bounds of what the shown piece draws in the world (its backdrop left out), or null when it draws nothing.</summary>
    public Bounds? Drawn { get; private set; }

    /// <summary>True when the shown piece is screen UI (drawn on the stage's canvas, the same from any view).</summary>
    public bool IsUi { get; private set; }

    /// <summary>
    /// Replaces what is shown by a copy of <paramref name="template"/>, runs <paramref name="frames"/>
    /// frames of 1/60 s, and frames it from above; false when it draws nothing to see.
    /// </summary>
    public bool Show(SceneObject template, int frames = 20)
    {
        ArgumentNullException.ThrowIfNull(template);
        var previous = World.Current;
        World.Current = World;
        try
        {
            Clear();
            IsUi = !HasAny<Renderer>(template) && !HasAny<TextLabel>(template) && HasAny<RectBox>(template);
            World.BeginBuild();
            try
            {
                _shown = World.Instantiate(template, IsUi ? _canvas.Transform : null);
                TakeOwnCamera(_shown);
            }
            finally
            {
                World.EndBuild();
            }
            for (var i = 0; i < frames; i++)
            {
                // A piece of UI shows itself as it answers a finger (a pointer's mark): one held on the middle of the screen.
                if (IsUi) World.Input.SetPointer(true, World.Host.ScreenSize * 0.5f);
                World.Tick(1f / 60f);
            }
            // A scene's sun may have set its own lighting; the pictures are taken in the stage's.
            SceneLighting.Reset();
            SceneLighting.LightColor = Color.White;
            SceneLighting.AmbientColor = new Color(0.46f, 0.46f, 0.5f);
            Drawn = IsUi ? null : Measure();
            ViewFromAbove();
            return IsUi ? _shown is { IsDestroyed: false } : Drawn != null;
        }
        finally
        {
            World.Current = previous;
        }
    }

    /// <summary>Removes the shown piece and everything it made.</summary>
    public void Clear()
    {
        var previous = World.Current;
        World.Current = World;
        foreach (var r in World.Roots.ToList())
        {
            if (r != Camera.SceneObject && r != _canvas.SceneObject) World.DestroyImmediate(r);
        }
        var t = _canvas.Transform;
        while (t.ChildCount > 0) World.DestroyImmediate(t.GetChild(0).SceneObject);
        _shown = null;
        Drawn = null;
        _ownCamera = null;
        World.Current = previous;
    }

    /// <summary>Looks straight down at what is drawn, +z up the picture, as a plan: without perspective, so a layout reads true.</summary>
    public void ViewFromAbove()
    {
        Camera.FieldOfView = 40f;
        Camera.Orthographic = true;
        Frame(new Vector3(0f, -1f, 0f), new Vector3(0f, 0f, 1f));
    }

    /// <summary>What the player sees: a scene's own main camera as it stands, else from behind and above (<see cref="PlayerPitch"/>) along +z.</summary>
    public void ViewAsPlayer()
    {
        Camera.Orthographic = false;
        // Where the scene's own camera stands once it has run a moment (a camera that follows the player has found it).
        if (_ownCamera is { IsDestroyed: false } own)
        {
            Camera.Transform.Position = own.Transform.Position;
            Camera.Transform.Rotation = own.Transform.Rotation;
            Camera.FieldOfView = own.FieldOfView;
            return;
        }
        Camera.FieldOfView = 40f;
        var pitch = PlayerPitch * MathX.Deg2Rad;
        var forward = new Vector3(0f, -float.Sin(pitch), float.Cos(pitch));
        Frame(forward, new Vector3(0f, float.Cos(pitch), float.Sin(pitch)));
    }

    /// <summary>
    /// Places the camera looking along <paramref name="forward"/> so that every corner of the
    /// drawn bounds is inside the picture.
    /// </summary>
    private void Frame(Vector3 forward, Vector3 up)
    {
        var b = Drawn ?? new Bounds(new Vector3(-1f), new Vector3(1f));
        // A small piece is framed as one of MinExtent across, so a coin is not drawn as large as a chunk.
        var grow = Vector3.Max(new Vector3(MinExtent) - b.Size, Vector3.Zero) * 0.5f;
        b = new Bounds(b.Min - grow, b.Max + grow);
        var rotation = MathX.LookRotation(forward, up);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var camUp = Vector3.Transform(new Vector3(0f, 1f, 0f), rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = (b.Min + b.Max) * 0.5f;
        var tanV = float.Tan(Camera.FieldOfView * 0.5f * MathX.Deg2Rad) * Fill;
        var tanH = tanV * Camera.Aspect;
        var distance = 0f;
        var near = float.MaxValue;
        var halfX = 0f;
        var halfY = 0f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z) - centre;
            var x = Vector3.Dot(corner, right);
            var y = Vector3.Dot(corner, camUp);
            var z = Vector3.Dot(corner, f);
            distance = float.Max(distance, float.Max(float.Abs(x) / tanH, float.Abs(y) / tanV) - z);
            near = float.Min(near, z);
            halfX = float.Max(halfX, float.Abs(x));
            halfY = float.Max(halfY, float.Abs(y));
        }
        // Never inside what it looks at.
        distance = float.Max(distance, -near + 0.5f);
        Camera.OrthographicSize = float.Max(halfY, halfX / Camera.Aspect) / Fill;
        Camera.Transform.Position = centre - f * distance;
        Camera.Transform.Rotation = rotation;
        Camera.FarClip = float.Max(1000f, distance * 4f);
    }

    /// <summary>The copy's cameras go quiet (the stage's films it); the main one's view is the player's.</summary>
    private void TakeOwnCamera(SceneObject copy)
    {
        var cams = new List<Camera>();
        Collect(copy, cams);
        foreach (var c in cams)
        {
            if (_ownCamera == null && c.Enabled && c.CompareTag(Camera.MainCameraTag)) _ownCamera = c;
            c.Enabled = false;
            c.SceneObject.Tag = SceneObject.Untagged;
        }
        if (IsUi) return;
        var canvases = new List<Canvas>();
        Collect(copy, canvases);
        foreach (var c in canvases) c.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Bounds of the drawn geometry, without a backdrop: a single part (a ground slab) whose
    /// footprint is many times that of everything else together frames nothing but itself.
    /// </summary>
    private Bounds? Measure()
    {
        _renderers.Clear();
        _parts.Clear();
        foreach (var r in RenderScene.Of(World).Renderers)
        {
            // What the backend leaves out (no material to draw with) frames nothing either.
            if (r.SceneObject.IsDestroyed || !r.IsActiveAndEnabled || r.GetSharedMaterial(0) == null) continue;
            var b = r is ParticleRenderer ? ParticleBounds(r) : r.Bounds;
            if (b is not { } bounds || bounds.Size.LengthSquared() <= 0f && r is not ParticleRenderer) continue;
            _renderers.Add(r);
            _parts.Add(bounds);
        }
        foreach (var l in RenderScene.Of(World).Labels)
        {
            if (!l.IsActiveAndEnabled || string.IsNullOrEmpty(l.Text)) continue;
            var p = l.Transform.Position;
            _parts.Add(new Bounds(p - new Vector3(l.FontSize), p + new Vector3(l.FontSize)));
        }
        if (_parts.Count == 0) return null;
        var all = Union(-1);
        if (_parts.Count > 1)
        {
            for (var i = 0; i < _parts.Count; i++)
            {
                var rest = Union(i);
                if (Footprint(_parts[i]) > 4f * float.Max(Footprint(rest), 1e-3f) && Contains(_parts[i], rest))
                {
                    all = rest;
                    break;
                }
            }
        }
        return all;
    }

    private Bounds Union(int except)
    {
        Bounds? u = null;
        for (var i = 0; i < _parts.Count; i++)
        {
            if (i == except) continue;
            u = u is { } b ? b.Encapsulate(_parts[i]) : _parts[i];
        }
        return u ?? new Bounds(Vector3.Zero, Vector3.Zero);
    }

    private static float Footprint(Bounds b) => float.Max(b.Size.X, 0.01f) * float.Max(b.Size.Z, 0.01f);

    private static bool Contains(Bounds outer, Bounds inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Z <= inner.Min.Z && outer.Max.X >= inner.Max.X && outer.Max.Z >= inner.Max.Z;

    private static readonly Particle[] Scratch = new Particle[4096];

    /// <summary>Where an effect's live particles are (about its object when it has none yet).</summary>
    private static Bounds? ParticleBounds(Renderer r)
    {
        var fx = r.GetComponent<ParticleEffect>();
        if (fx == null) return null;
        var n = fx.GetParticles(Scratch);
        if (n == 0) return null;
        var local = fx.SimulationSpace == SimulationSpace.Local;
        Bounds? b = null;
        for (var i = 0; i < n; i++)
        {
            var p = local ? Vector3.Transform(Scratch[i].Position, r.Transform.LocalToWorld) : Scratch[i].Position;
            var s = Scratch[i].Size * 0.5f;
            var pb = new Bounds(p - new Vector3(s), p + new Vector3(s));
            b = b is { } k ? k.Encapsulate(pb) : pb;
        }
        return b;
    }

    private static bool HasAny<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
        {
            if (c is T) return true;
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            if (HasAny<T>(o.Transform.GetChild(i).SceneObject)) return true;
        }
        return false;
    }

    private static void Collect<T>(SceneObject o, List<T> into) where T : class
    {
        foreach (var c in o.Components)
        {
            if (c is T t) into.Add(t);
        }
        for (var i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into);
    }
}
