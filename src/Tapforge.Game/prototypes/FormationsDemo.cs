using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The formations scene's keys: UP and DOWN, held, grow and shrink the spacing of every shape.
/// The spawners re-apply their shapes at each frame's end (their update mode), so the change
/// shows at once; the shapes keep their element counts.
/// </summary>
public sealed class FormationsDemo : Component
{
    public const float MinSpacing = 0.6f;
    public const float MaxSpacing = 1.3f;

    /// <summary>Spacing change per second while a key is held.</summary>
    public const float Rate = 0.6f;

    public SpawnInFormation[] spawners = Array.Empty<SpawnInFormation>();
    public Vector3[] baseRadius = Array.Empty<Vector3>();

    /// <summary>The factor on every shape's radius (1 as built).</summary>
    public float spacing = 1f;

    protected override void Start()
    {
        for (var i = 0; i < spawners.Length; i++)
        {
            spawners[i].update = true;
            spawners[i].UpdateShape();
        }
    }

    protected override void Update()
    {
        var d = 0f;
        if (InputState.GetKey(Key.Up)) d += Rate;
        if (InputState.GetKey(Key.Down)) d -= Rate;
        if (d == 0f) return;
        spacing = Math.Clamp(spacing + d * GameTime.DeltaTime, MinSpacing, MaxSpacing);
        for (var i = 0; i < spawners.Length && i < baseRadius.Length; i++) spawners[i].radius = baseRadius[i] * spacing;
    }
}
