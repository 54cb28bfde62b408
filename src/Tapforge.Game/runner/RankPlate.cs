using System.Globalization;
using Tapforge.Engine.Core;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Runner;

/// <summary>One plate of the final stretch: it shows its multiplier and flashes the first time the player, or a giant enemy, reaches it.</summary>
public sealed class RankPlate : Component
{
    public const string GiantEnemyTag = "GiantEnemy";

    /// <summary>Time of one swing of the flash; four swings, there and back twice.</summary>
    public const float FlashStep = 0.15f;

    public MeshRenderer? plate;
    public TextLabel? lRateText;
    public TextLabel? rRateText;
    public bool reached;

    /// <summary>The multiplier the plate shows (1 until numbered).</summary>
    public float Value { get; private set; } = 1f;

    /// <summary>Raised once, when the plate is first reached.</summary>
    public event Action<RankPlate>? Reached;

    /// <summary>Writes "x" and the value with one decimal (1.4 gives x1.4) into each label that is there.</summary>
    public void SetValue(float value)
    {
        Value = value;
        var text = "x" + value.ToString("0.0", CultureInfo.InvariantCulture);
        if (lRateText != null) lRateText.Text = text;
        if (rRateText != null) rRateText.Text = text;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (reached || !(other.CompareTag("Player") || other.CompareTag(GiantEnemyTag))) return;
        reached = true;
        Flash();
        GameSound.Plate(Value);
        Reached?.Invoke(this);
    }

    /// <summary>The plate's colour goes paler (saturation − 0.3, unclamped) and back, twice in about 0.6 s; its labels give a pop.</summary>
    private void Flash()
    {
        Pop(lRateText);
        Pop(rRateText);
        if (plate == null) return;
        var material = plate.Material;
        var from = material.Color;
        Color.ToHsv(from, out var h, out var s, out var v);
        var pale = Color.FromHsv(h, s - 0.3f, v, 1f);
        Tweens.To(() => material.Color, c => material.Color = c, pale, FlashStep)
            .SetLoops(4, LoopType.Yoyo)
            .SetTarget(material)
            .SetLink(SceneObject);
    }

    private void Pop(TextLabel? label)
    {
        if (label == null) return;
        Tweens.PunchScale(label.Transform, new System.Numerics.Vector3(0.45f), FlashStep * 4f, 4).SetLink(SceneObject);
    }
}
