namespace Tapforge.Engine.Particles;

public enum SimulationSpace
{
    /// <summary>Particles are stored relative to the effect and move with it.</summary>
    Local,

    /// <summary>Particles are stored in world space and stay where they were born when the effect moves.</summary>
    World,
}
