using Tapforge.Engine.Scene;

namespace Tapforge.Game.Flow;

/// <summary>A built-in player: before each frame it decides the input, through the same input path a person uses.</summary>
public interface IAutoPlayer
{
    void BeforeFrame(World world);
}
