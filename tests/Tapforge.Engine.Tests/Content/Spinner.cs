using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Engine.Tests.Content;

/// <summary>A component with a field of each plain kind a file writes.</summary>
public sealed class Spinner : Component
{
    public float speed = 1f;
    public int turns;
    public byte steps;
    public SpinAxis axis = SpinAxis.Y;
    public Vector3 offset;
    public Quaternion tilt = Quaternion.Identity;
    public Color tint = Color.White;
    public string? caption;
    public Lane? lane;
    public List<Lane> lanes = new();
}
