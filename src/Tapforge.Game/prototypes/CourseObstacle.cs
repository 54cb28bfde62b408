using Tapforge.Game.Characters;

namespace Tapforge.Game.Prototypes;

/// <summary>An obstacle of the simple player's course: where it stands on the path (0..1) and the move that gets past it.</summary>
public readonly record struct CourseObstacle(double Percent, MoveMode Answer);
