using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>
/// Makes the camera on its object render a depth texture, which depth-reading programs (the
/// metaball liquid's soft edge and depth tint) sample while that camera draws.
/// </summary>
public sealed class DepthTexture : Component
{
    public Camera? cam;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam == null)
        {
            Tapforge.Engine.Core.Log.Warning("DepthTexture on " + Name + " has no camera on its object.");
            return;
        }
        cam.RenderDepthTexture = true;
    }
}
