namespace Tapforge.Game.Runner;

/// <summary>The shapes a crowd can be laid out in.</summary>
public enum FormationShape
{
    Square = 0,
    Circle = 1,
    HalfCircle = 2,
    Triangle = 3,
    Spiral = 4,
    Sphere = 5,
}
