namespace Tapforge.Game.Tests;

/// <summary>Tests that touch statics (random stream, current world, class-level instances) run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }
