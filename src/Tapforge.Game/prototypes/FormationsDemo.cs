using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Input;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Runner;
using Tapforge.Game.Toolkit;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The formations scene's keys: a tap on UP or DOWN widens or narrows the spacing of every shape
/// by one <see cref="Step"/>, and a key held past <see cref="HoldDelay"/> goes on changing it
/// smoothly. Each shape keeps its middle where it was built (shapes grow from their spawner
/// differently, so the spawner moves), and the readout shows the spacing. The spawners re-apply
/// their shapes at each frame's end (their update mode), so the change shows at once; the shapes
/// keep their element counts.
/// </summary>
public sealed class FormationsDemo : Component
{
    public const float MinSpacing = 0.7f;
    public const float MaxSpacing = 1.3f;

    /// <summary>Spacing change of one tap of a key.</summary>
    public const float Step = 0.1f;

    /// <summary>How long a key is held before the spacing follows it smoothly (a tap is shorter).</summary>
    public const float HoldDelay = 0.3f;

    /// <summary>Spacing change per second while a key is held past <see cref="HoldDelay"/>.</summary>
    public const float Rate = 0.6f;

    public SpawnInFormation[] spawners = Array.Empty<SpawnInFormation>();
    public Vector3[] baseRadius = Array.Empty<Vector3>();

    /// <summary>Where each shape's middle stays, whatever its spacing.</summary>
    public Vector3[] middles = Array.Empty<Vector3>();

    /// <summary>Shows the spacing ("100%").</summary>
    public UiText? readout;

    /// <summary>The factor on every shape's radius (1 as built).</summary>
    public float spacing = 1f;

    private float _heldFor;

    protected override void Start()
    {
        // Every value the readout can show, made now, so a held key builds no text per frame.
        NumberTexts.Prewarm(Percent(MinSpacing), Percent(MaxSpacing), "%");
        var missing = 0;
        for (var i = 0; i < spawners.Length; i++)
        {
            var s = spawners[i];
            if (s == null || s.IsDestroyed)
            {
                missing++;
                continue;
            }
            s.update = true;
            s.UpdateShape();
        }
        if (missing > 0) Log.Error("FormationsDemo on " + Name + ": " + missing + " of its " + spawners.Length + " spawners missing; the others follow the keys.");
        Apply(spacing);
    }

    protected override void Update()
    {
        var change = 0f;
        if (InputState.GetKeyDown(Key.Up)) change += Step;
        if (InputState.GetKeyDown(Key.Down)) change -= Step;
        var held = (InputState.GetKey(Key.Up) ? 1 : 0) - (InputState.GetKey(Key.Down) ? 1 : 0);
        if (held == 0 || change != 0f) _heldFor = 0f;
        else _heldFor += GameTime.DeltaTime;
        if (change == 0f && held != 0 && _heldFor >= HoldDelay) change = held * Rate * GameTime.DeltaTime;
        if (change != 0f) Apply(spacing + change);
        if (InputState.GetKeyDown(Key.Up) != InputState.GetKeyDown(Key.Down)) GameSound.Play(SoundCue.Step, change > 0f ? 1.12f : 0.89f);
    }

    private void Apply(float value)
    {
        spacing = Math.Clamp(value, MinSpacing, MaxSpacing);
        for (var i = 0; i < spawners.Length && i < baseRadius.Length; i++)
        {
            var s = spawners[i];
            if (s == null || s.IsDestroyed) continue;
            s.radius = baseRadius[i] * spacing;
            if (i < middles.Length) s.Transform.Position = middles[i] - Middle(s);
        }
        if (readout != null) readout.Text = NumberTexts.WithSuffix(Percent(spacing), "%");
    }

    private static int Percent(float factor) => (int)float.Round(factor * 100f);

    /// <summary>
    /// Middle of the box around the offsets the spawner gives its elements, from the spawner
    /// itself: the spawner goes that far from where the shape's middle is to stand.
    /// </summary>
    public static Vector3 Middle(SpawnInFormation s)
    {
        var r = s.radius;
        var count = s.count;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Add(Vector3 p)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var sum = Vector3.Zero;
        switch (s.formation)
        {
            case FormationShape.Square:
                for (var i = 0; i < count; i++) Add(FormationController.SquareOffset(i, count, r));
                break;
            case FormationShape.Circle:
                for (var i = 0; i < count; i++) Add(sum += FormationController.CircleStep(i, count, r));
                break;
            case FormationShape.HalfCircle:
                for (var i = 0; i < count; i++) Add(FormationController.HalfCircleOffset(i, count, r));
                break;
            case FormationShape.Triangle:
                for (var row = 1; row <= count; row++)
                {
                    for (var k = 0; k < row; k++) Add(FormationController.TriangleOffset(row, k, r));
                }
                break;
            case FormationShape.Spiral:
                for (var i = 0; i < count; i++) Add(sum += FormationController.SpiralStep(i, r, s.angle, s.dimensions));
                break;
            default:
                Add(new Vector3(-r.X, -r.Y, -r.Z));
                Add(r);
                break;
        }
        return (min + max) * 0.5f;
    }
}
