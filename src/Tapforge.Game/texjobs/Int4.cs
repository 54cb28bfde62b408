namespace Tapforge.Game.Texjobs;

/// <summary>4 ints: the channels of a 4-channel pixel record widened for arithmetic.</summary>
public readonly record struct Int4(int X, int Y, int Z, int W);
