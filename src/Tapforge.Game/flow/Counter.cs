/*
 * Builds one text for each whole number from `from` to `to`, both ends included, and tweens them
 * in turn. OnEnable runs Build only while isInit is false, then Play if playOnWake is set; Play
 * animates whatever countGos holds, so Build has to come first. OnCounterFinish is fired by a
 * delay of its own, not by the end of the last tween.
 */
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Flow;

/// <summary>A HUD count: numbers that pop up one after another, then a callback.</summary>
public sealed class Counter : Component
{
    public int from;
    public int to = 3;
    public float timeSpace = 1f;
    public bool playOnWake;
    public SceneObject? countTemplate;
    public UiEvent OnCounterFinish = new();
    public UiText[] countGos = Array.Empty<UiText>();
    public bool isInit;

    protected override void OnEnable()
    {
        if (!isInit) Build();
        if (playOnWake) Play();
    }

    private void Build()
    {
        var d = to - from;
        var n = Math.Abs(d) + 1;
        // The sign of the difference lets the count run either way: 3 to 0 gives -1 and the texts
        // 3, 2, 1, 0. Equal ends would divide by zero, so they take step 0 and give a single text.
        var step = d == 0 ? 0 : d / Math.Abs(d);
        countGos = new UiText[n];
        for (var i = 0; i < n; i++)
        {
            var copy = countTemplate != null ? SceneObject.Instantiate(countTemplate, Transform) : NewText();
            var text = copy.GetComponentInChildren<UiText>(true) ?? copy.AddComponent<UiText>();
            text.Text = (from + i * step).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.SceneObject.SetActive(false);
            text.Box.Scale = System.Numerics.Vector2.Zero;
            countGos[i] = text;
        }
        isInit = true;
    }

    private SceneObject NewText()
    {
        var o = new SceneObject("count", Transform);
        o.AddComponent<RectBox>();
        return o;
    }

    public void Play()
    {
        for (var i = 0; i < countGos.Length; i++)
        {
            var text = countGos[i];
            var obj = text.SceneObject;
            obj.SetActive(true);
            var box = text.Box;
            Tweens.To(() => box.Scale, v => box.Scale = v, System.Numerics.Vector2.One, 0.75f).SetDelay(timeSpace * i).SetTarget(box);
            Tweens.To(() => text.Alpha, a => text.Alpha = a, 0f, 1f).SetDelay(timeSpace * i + 0.5f).SetTarget(text);
        }
        // For 0 to 3 with timeSpace 1 this is 4: the last text starts at 3, is full size at 3.75
        // and fades from 3.5 to 4.5, so the callback comes during that last fade.
        var total = timeSpace * (countGos.Length - 1) + 1f;
        Tweens.Delay(total, OnCounterFinish.Invoke);
    }
}
