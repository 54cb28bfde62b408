namespace Tapforge.Engine.Tests;

/// <summary>Tests that touch the engine's statics (clock, input, settings, current world) run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
