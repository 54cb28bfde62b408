using System.Globalization;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Level;

/// <summary>
/// A choice panel: at start it takes a kind from the manager (or its own class), draws its number
/// and shows label, number and sign colour. The first time the player enters it, its row is
/// closed, the kind's handlers get the number and the gate switches off.
/// </summary>
public sealed class Gate : Component
{
    public const string NumberFormat = "+#;-#;0";

    /// <summary>Take the class by <see cref="gateClassIndex"/> instead of the manager's rotation.</summary>
    public bool setManually;

    public int gateClassIndex;

    /// <summary>With <see cref="setManually"/>, still draw the number (else keep the set one).</summary>
    public bool randomNumber = true;

    /// <summary>The number gets a random sign whatever the kind says.</summary>
    public bool debugMode;

    public MeshRenderer? _gateRenderer;
    public TextLabel? lableText;
    public TextLabel? valueText;
    public SpriteRenderer? gradiant;
    public SpriteRenderer? sprite;
    public int number;
    public Action<int>? OnEnterGateEvent;
    public GatesParent? gp;

    /// <summary>The kind this gate shows; null until it starts.</summary>
    public GateProperties? Kind { get; private set; }

    protected override void Start()
    {
        var manager = GatesManager.inst;
        if (manager == null || manager.IsDestroyed)
        {
            Log.Error("Gate " + Name + ": no GatesManager in the scene; the gate is switched off.");
            SceneObject.SetActive(false);
            return;
        }
        var kind = setManually ? manager.GetGateClass(gateClassIndex)?.GetRandomGate() : manager.GetNextGate();
        if (kind == null)
        {
            Log.Error("Gate " + Name + ": no gate kind could be chosen; the gate is switched off.");
            SceneObject.SetActive(false);
            return;
        }
        Kind = kind;
        if (!setManually || randomNumber) number = kind.GetRandomValue(debugMode);
        if (lableText != null) lableText.Text = kind.lable;
        if (_gateRenderer != null) _gateRenderer.SharedMaterial = manager.GetMaterial(number);
        if (valueText != null)
        {
            if (kind.showValueText) valueText.Text = number.ToString(NumberFormat, CultureInfo.InvariantCulture);
            else valueText.SceneObject.SetActive(false);
        }
        if (gradiant != null) gradiant.Color = kind.customColor ? kind._customColor : manager.GetColor(number);
        if (kind.sprite != null && sprite != null)
        {
            sprite.Sprite = kind.sprite;
            sprite.SceneObject.SetActive(true);
        }
        if (kind.OnEnterEvent != null) OnEnterGateEvent = kind.OnEnterEvent.Invoke;
        else Log.Error("Gate " + Name + ": the kind " + kind.lable + " has no event set; passing the gate does nothing.");
        gp = Transform.Parent?.SceneObject.GetComponent<GatesParent>();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag("Player") || Kind == null) return;
        if (gp != null)
        {
            if (gp.isChosen) return;
            gp.SetChosenOne(this);
        }
        GameSound.Play(number < 0 ? SoundCue.GateBad : SoundCue.GateGood);
        OnEnterGateEvent?.Invoke(number);
        SceneObject.SetActive(false);
    }
}
