using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Runner;

/// <summary>
/// A column of <see cref="count"/> copies along this object's forward axis that sways sideways
/// in a travelling wave: each copy's local x follows a cosine of the game time, and
/// <see cref="spiralWidth"/> spreads the phase along the column (with the defaults neighbours are
/// a third of a second apart, and the column moves like a snake).
/// </summary>
public sealed class SpiralAnimation : Component
{
    /// <summary>Most copies one column makes (each is a live object swayed every frame).</summary>
    public const int MaxCount = 4096;

    public SceneObject? elementTemplate;
    public int count = 20;

    /// <summary>Spacing along the forward axis.</summary>
    public float zSpace = 1.5f;

    /// <summary>Angular speed of the sway, radians per second.</summary>
    public float speed = 1.5f;

    /// <summary>Sway amplitude.</summary>
    public float xRange = 3f;

    /// <summary>Spreads the phase along the column; must not be 0.</summary>
    public float spiralWidth = 0.15f;

    public SceneObject[] childs = Array.Empty<SceneObject>();

    /// <summary>1 / (spiralWidth × count), set at start.</summary>
    public float spiralWidthFactor;

    protected override void Start()
    {
        if (elementTemplate == null)
        {
            Log.Error("SpiralAnimation on " + Name + ": no element template; the column is not built.");
            return;
        }
        // A width of 0 would divide by zero and put every copy at NaN; a non-finite one is as bad.
        if (spiralWidth == 0f || !float.IsFinite(spiralWidth))
        {
            Log.Error("SpiralAnimation on " + Name + ": spiralWidth " + spiralWidth + " refused, it must be a finite number other than 0; the column is not built.");
            return;
        }
        if (!float.IsFinite(zSpace) || !float.IsFinite(xRange) || !float.IsFinite(speed))
        {
            // Any of them not finite puts every copy at NaN or infinity, where nothing draws.
            Log.Error("SpiralAnimation on " + Name + ": zSpace " + zSpace + ", xRange " + xRange + " and speed " + speed + " must all be finite numbers; the column is not built.");
            return;
        }
        if (count > MaxCount)
        {
            Log.Error("SpiralAnimation on " + Name + ": count " + count + " refused, more than " + MaxCount + " copies; the column is not built.");
            return;
        }
        if (count < 1) return;
        spiralWidthFactor = 1f / (spiralWidth * count);
        childs = new SceneObject[count];
        var origin = Transform.Position;
        var forward = Transform.Forward;
        for (var i = 0; i < count; i++)
        {
            childs[i] = SceneObject.World.Instantiate(elementTemplate, origin + forward * (zSpace * i), Quaternion.Identity, Transform);
        }
    }

    protected override void Update()
    {
        var t = GameTime.Elapsed;
        for (var i = 0; i < childs.Length; i++)
        {
            var child = childs[i];
            if (child == null || child.IsDestroyed) continue;
            var tr = child.Transform;
            var p = tr.LocalPosition;
            p.X = xRange * float.Cos(speed * (t + spiralWidthFactor * i));
            tr.LocalPosition = p;
        }
    }
}
