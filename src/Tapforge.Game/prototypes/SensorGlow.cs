using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Prototypes;

/// <summary>Marks an object a <see cref="SensorFlash"/> may light up, and remembers the material it goes back to.</summary>
public sealed class SensorGlow : Component
{
    public Material? plainMaterial;
}
