using System.Numerics;
using Tapforge.Engine.Input;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Paint;

/// <summary>
/// The metaball scene's controls: a tap inside the bowl moves the pour over that point (taps
/// outside are taken to the rim), and SPACE switches between the metaball liquid and the plain
/// particle dots it is made of, so the two can be compared. The HUD line says which is shown
/// and how many of the pour's particles are live now: drops die and are poured again all the
/// time, so the count runs a little under the pour's most.
/// </summary>
public sealed class MetaballDemo : Component
{
    /// <summary>How far from the bowl's centre the pour may go (inside its rim).</summary>
    public const float MaxPourRadius = 1.1f;

    public ParticleEffect? pour;
    public ParticleRenderer? liquid;
    public MetaballParticleManager? feeder;
    public Material? metaballMaterial;
    public Material? dotsMaterial;
    public Camera? view;
    public UiText? status;
    public float pourHeight = 4.2f;

    private readonly string[] _countTexts = new string[MetaballParticleManager.MaxParticles + 2];
    private readonly string[] _dotsTexts = new string[MetaballParticleManager.MaxParticles + 2];
    private int _shownCount = -1;
    private bool _shownMetaball;

    /// <summary>True while the liquid is drawn by the metaball program.</summary>
    public bool MetaballOn { get; private set; } = true;

    /// <summary>Draws the particles as one liquid (true) or as the dots they are (false).</summary>
    public void SetMetaball(bool on)
    {
        MetaballOn = on;
        if (liquid == null) return;
        liquid.RenderMode = on ? ParticleRenderMode.Field : ParticleRenderMode.Billboard;
        liquid.SharedMaterial = on ? metaballMaterial : dotsMaterial;
        if (feeder != null) feeder.Enabled = on;
    }

    protected override void Start()
    {
        // Every line the HUD can show, made once: the count changes nearly every frame.
        var most = " of " + MetaballParticleManager.MaxParticles + " particles live";
        for (var i = 0; i < _countTexts.Length; i++)
        {
            _countTexts[i] = "METABALL program on: " + i + most + ", drawn as one liquid   (SPACE: show the dots)";
            _dotsTexts[i] = "Program off: the same " + i + most + " as plain dots   (SPACE: liquid)";
        }
    }

    protected override void Update()
    {
        if (InputState.GetKeyDown(Key.Space))
        {
            SetMetaball(!MetaballOn);
            GameSound.Play(SoundCue.Switch, MetaballOn ? 1f : 0.84f);
        }
        if (InputState.PointerDown && view != null && pour != null) MovePour();
        if (status == null || pour == null) return;
        var n = Math.Min(pour.ParticleCount, _countTexts.Length - 1);
        if (n == _shownCount && MetaballOn == _shownMetaball) return;
        _shownCount = n;
        _shownMetaball = MetaballOn;
        status.Text = MetaballOn ? _countTexts[n] : _dotsTexts[n];
    }

    private void MovePour()
    {
        var ray = view!.ScreenPointToRay(InputState.PointerPosition);
        if (!PhysicsQuery.CastRay(ray.Origin, ray.Direction, out var hit)) return;
        var flat = new Vector2(hit.Point.X, hit.Point.Z);
        if (flat.Length() > MaxPourRadius) flat = Vector2.Normalize(flat) * MaxPourRadius;
        pour!.Transform.Position = new Vector3(flat.X, pourHeight, flat.Y);
        GameSound.Play(SoundCue.Plop);
    }
}
