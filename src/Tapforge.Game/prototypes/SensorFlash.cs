using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Runner;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Prototypes;

/// <summary>
/// The visible answer to a sensor's tagged-contact callbacks: an object that enters is drawn in
/// <see cref="litMaterial"/> until it leaves, and the sensor band flashes. Materials are swapped,
/// never made, so a column passing through all day allocates nothing.
/// </summary>
public sealed class SensorFlash : Component
{
    public const float FlashTime = 0.3f;

    /// <summary>The sensor whose callbacks it answers, wired when it wakes (the one on this object when unset).</summary>
    public CollideAction? sensor;

    public MeshRenderer? band;
    public Material? litMaterial;
    public Color bandColor = new(1f, 1f, 1f, 0.18f);
    public Color flashColor = new(1f, 0.9f, 0.3f, 0.55f);

    /// <summary>Objects reported entering so far.</summary>
    public int entered;

    private float _flash;

    protected override void Awake()
    {
        var s = sensor != null ? sensor : GetComponent<CollideAction>();
        if (s != null) Listen(s);
    }

    /// <summary>Wires itself to the sensor's callbacks (the delegates are made once, here).</summary>
    public void Listen(CollideAction sensor)
    {
        sensor.collideEnter ??= new CollideEvent();
        sensor.collideExit ??= new CollideEvent();
        sensor.collideEnter.AddListener(Entered);
        sensor.collideExit.AddListener(Exited);
    }

    public void Entered(SceneObject other)
    {
        entered++;
        _flash = FlashTime;
        GameSound.Play(SoundCue.Sensor);
        var r = other.GetComponentInChildren<MeshRenderer>();
        var glow = other.GetComponent<SensorGlow>();
        if (r != null && glow != null && litMaterial != null) r.SharedMaterial = litMaterial;
    }

    public void Exited(SceneObject other)
    {
        var r = other.GetComponentInChildren<MeshRenderer>();
        var glow = other.GetComponent<SensorGlow>();
        if (r != null && glow != null) r.SharedMaterial = glow.plainMaterial;
    }

    protected override void Update()
    {
        if (band?.SharedMaterial is not { } m) return;
        if (_flash > 0f) _flash = float.Max(0f, _flash - GameTime.DeltaTime);
        m.Color = Color.Lerp(bandColor, flashColor, _flash / FlashTime);
    }
}
