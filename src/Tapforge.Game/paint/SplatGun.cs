using Tapforge.Engine.Scene;

namespace Tapforge.Game.Paint;

/// <summary>Marks the splat gun's object; it has no behaviour of its own.</summary>
public sealed class SplatGun : Component
{
}
