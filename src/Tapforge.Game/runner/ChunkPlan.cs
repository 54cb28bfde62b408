namespace Tapforge.Game.Runner;

/// <summary>One chunk template as data: its asset name, chunk type, length along z, look, and what it holds.</summary>
public sealed record ChunkPlan(string Name, string Type, float Length, ChunkLook Look, ChunkPiece[] Pieces);
