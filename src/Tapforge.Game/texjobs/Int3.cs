namespace Tapforge.Game.Texjobs;

/// <summary>3 ints: the channels of a 3-channel pixel record widened for arithmetic.</summary>
public readonly record struct Int3(int X, int Y, int Z);
