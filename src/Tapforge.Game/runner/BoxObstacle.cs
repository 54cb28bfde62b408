using Tapforge.Engine.Core;
using Tapforge.Engine.Particles;
using Tapforge.Engine.Physics;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Level;
using Tapforge.Game.Toolkit;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Runner;

/// <summary>
/// A box with a hit count shown on its faces. Each hit takes one off and plays a burst; at zero
/// the box is gone in a larger burst tinted in its own colour.
/// </summary>
public sealed class BoxObstacle : Component
{
    // The end burst's over-bright key and the labels' lighter tint, relative to the box colour.
    public const float GlowFactor = 1.9606782f;
    public const float TextLift = 0.41558f;

    public ParticleEffect? collideEffect;
    public SceneObject? boxDoneEffect;
    public TextLabel[] countText = Array.Empty<TextLabel>();
    public bool random;

    /// <summary>Lower bound of the drawn count, inclusive.</summary>
    public int minRange = 1;

    /// <summary>Upper bound of the drawn count, exclusive.</summary>
    public int maxRange = 5;

    public int multiplyFactor = 1;

    /// <summary>Hits left.</summary>
    public int count;

    public bool changeTextColor = true;
    public Material? boxMat;

    /// <summary>The hit burst whose start colour follows the box.</summary>
    public ParticleEffect? ceMain;

    /// <summary>When set, the count is drawn at start from the scene's random values of this tag (times the factor).</summary>
    public string countRandomTag = "";

    private readonly List<ParticleEffect> _doneEffects = new();

    /// <summary>True once the count has reached zero.</summary>
    public bool IsDone => count <= 0 && !SceneObject.ActiveSelf;

    /// <summary>Raised at each hit with the count left.</summary>
    public event Action<BoxObstacle, int>? Hit;

    protected override void Start()
    {
        var drawn = countRandomTag.Length > 0 && DynamicRandom.inst != null && !DynamicRandom.inst.IsDestroyed ? DynamicRandom.inst.GetValue(countRandomTag, true) : -1;
        if (drawn > 0) count = drawn * multiplyFactor;
        else if (random) count = GlobalRandom.Range(minRange, maxRange) * multiplyFactor;
        else if (count < 1) count = 5 * GlobalRandom.Range(1, 4);
        if (count < 1)
        {
            // A box with no hits to take would show its number and let the runner through it.
            Log.Error("BoxObstacle " + Name + ": its count came out as " + count + " (range " + minRange + " to " + maxRange + ", times " + multiplyFactor + "); it is switched off.");
            SceneObject.SetActive(false);
            return;
        }
        ShowCount();

        var renderer = GetComponent<MeshRenderer>();
        boxMat ??= renderer?.Material;
        var c = boxMat?.Color ?? Color.White;
        ceMain = collideEffect;
        if (ceMain != null) ceMain.StartColor = ParticleColor.Single(c);

        if (boxDoneEffect != null)
        {
            var glow = c * GlowFactor;
            var gradient = new Gradient(
                new[] { new GradientColorKey(glow with { A = 1f }, 0.5f), new GradientColorKey(c, 1f) },
                new[] { new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(1f, 1f) },
                GradientMode.Fixed);
            boxDoneEffect.GetComponentsInChildren(_doneEffects, true);
            for (var i = 0; i < _doneEffects.Count; i++) _doneEffects[i].StartColor = ParticleColor.RandomFrom(gradient);
        }

        if (changeTextColor)
        {
            var text = new Color(c.R + TextLift, c.G + TextLift, c.B + TextLift, 1f);
            var outline = Color.FromColor32(c.ToColor32());
            for (var i = 0; i < countText.Length; i++)
            {
                if (countText[i] == null) continue;
                countText[i].Color = text;
                countText[i].OutlineColor = outline;
            }
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag("Player")) Collide();
    }

    /// <summary>One hit: the count goes down and a burst plays; at zero the end burst stays where the box was and the box switches off.</summary>
    public void Collide()
    {
        if (count <= 0 && !SceneObject.ActiveSelf) return;
        count--;
        GameSound.Play(count > 0 ? SoundCue.BoxHit : SoundCue.BoxBurst);
        collideEffect?.Play();
        ShowCount();
        // The count being struck down is the one to read: drawn over the runner standing in front
        // of it (nothing else is nearer), under the runner's own number, which covers the top face.
        for (var i = 0; i < countText.Length; i++)
        {
            if (countText[i] != null) countText[i].AlwaysOnTop = true;
        }
        Hit?.Invoke(this, count);
        if (count > 0) return;
        if (boxDoneEffect != null)
        {
            boxDoneEffect.Transform.SetParent(null, true);
            boxDoneEffect.SetActive(true);
            if (_doneEffects.Count == 0) boxDoneEffect.GetComponentsInChildren(_doneEffects, true);
            for (var i = 0; i < _doneEffects.Count; i++) _doneEffects[i].Play(false);
        }
        SceneObject.SetActive(false);
    }

    private void ShowCount()
    {
        var text = NumberTexts.Of(count);
        for (var i = 0; i < countText.Length; i++)
        {
            if (countText[i] != null) countText[i].Text = text;
        }
    }
}
