using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// What the drawing backend walks for one world: the enabled cameras, renderers and 3D text
/// labels, kept up to date as components are enabled and disabled. Lists are in enable order;
/// cameras are kept sorted by <see cref="Camera.Depth"/> (lower draws first). After every
/// LateUpdate it lays out the labels that keep apart, for the main camera (<see cref="LabelSpacing"/>).
/// </summary>
public sealed class RenderScene : WorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<TextLabel> _labels = new();
    private readonly LabelSpacing _spacing = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<TextLabel> Labels => _labels;

    /// <summary>The world's render list, added on first use.</summary>
    public static RenderScene Of(World world) => world.GetSystem<RenderScene>() ?? world.AddSystem(new RenderScene());

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
        SortCameras();
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Renderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
    }

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(TextLabel l)
    {
        if (!_labels.Contains(l)) _labels.Add(l);
    }

    internal void Remove(TextLabel l) => _labels.Remove(l);

    /// <summary>The enabled camera tagged <see cref="Camera.MainCameraTag"/>, else the first enabled one, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].IsActiveAndEnabled && _cameras[i].CompareTag(Camera.MainCameraTag)) return _cameras[i];
            }
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].IsActiveAndEnabled) return _cameras[i];
            }
            return null;
        }
    }

    // Late, after the components' LateUpdate: the camera and the labels stand where the frame draws them.
    public override void LateUpdate() => _spacing.Run(World, _labels, MainCamera);

    /// <summary>Stable insertion sort by depth; the list is tiny and changes rarely.</summary>
    internal void SortCameras()
    {
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    public override void OnSceneUnloaded()
    {
        // Components of kept objects stay registered; everything else has been disabled already.
        _cameras.RemoveAll(static c => c.IsDestroyed);
        _renderers.RemoveAll(static r => r.IsDestroyed);
        _labels.RemoveAll(static l => l.IsDestroyed);
    }
}
