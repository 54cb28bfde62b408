namespace Tapforge.Game.Texjobs;

/// <summary>2 ints: the channels of a 2-channel pixel record widened for arithmetic.</summary>
public readonly record struct Int2(int X, int Y);
