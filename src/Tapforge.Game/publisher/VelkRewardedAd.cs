using Tapforge.Engine.Scene;

namespace Tapforge.Game.Publisher;

/// <summary>Marks the object that holds this ad format in the scene.</summary>
public sealed class VelkRewardedAd : Component
{
}
