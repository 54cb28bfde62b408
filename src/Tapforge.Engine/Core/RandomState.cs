using System.Runtime.InteropServices;

namespace Tapforge.Engine.Core;

/// <summary>The whole state of the global random generator: four 32-bit words, 16 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
