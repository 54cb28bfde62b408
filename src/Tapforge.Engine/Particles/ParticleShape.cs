namespace Tapforge.Engine.Particles;

/// <summary>Where particles are born and which way they set off (local space; the effect's forward is +z).</summary>
public enum ParticleShape
{
    /// <summary>At the centre, in every direction.</summary>
    Point,

    /// <summary>Inside a sphere of the radius, outward from the centre.</summary>
    Sphere,

    /// <summary>Inside the forward half of a sphere, outward.</summary>
    Hemisphere,

    /// <summary>On a disc of the radius, spreading forward by up to the angle.</summary>
    Cone,

    /// <summary>Inside a box of the given size, straight forward.</summary>
    Box,
}
