using Tapforge.Engine.Core;

namespace Tapforge.Engine.Particles;

/// <summary>A colour (its alpha is not used; alpha has keys of its own) at a time from 0 to 1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
