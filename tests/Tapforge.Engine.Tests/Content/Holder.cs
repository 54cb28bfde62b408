using Tapforge.Engine.Animation;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Content;

/// <summary>A component with a field of each kind of reference a file writes, and a delegate, which it cannot.</summary>
public sealed class Holder : Component
{
    public SceneObject? target;
    public Transform? anchor;
    public Spinner? spinner;
    public Component? any;
    public Spinner[]? spinners;
    public Material? material;
    public Mesh? mesh;
    public Gradient? colors;
    public FloatCurve? curve;
    public Action? callback;
}
