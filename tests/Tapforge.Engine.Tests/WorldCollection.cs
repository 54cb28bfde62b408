namespace Tapforge.Engine.Tests;

/// <summary>Tests that touch the engine's process-wide state (the current world, settings, layer names) run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
