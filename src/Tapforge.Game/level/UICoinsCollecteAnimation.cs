/*
 * Runs a two-stage tween on the child images when the component starts. Start gathers the images
 * and plays their bursts together in one sequence, while each burst's completion hands its own
 * image to FlyToIcon, whose tween is outside that sequence. The optional reload is therefore timed
 * from the end of the longest burst, not from the flights' arrival.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
using Tapforge.Engine.UI;
using Tapforge.Game.Flow;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Level;

/// <summary>
/// The screen effect after a win: its child images burst out from where they are and then fly to
/// the currency's icon; optionally the game reloads a little after. It gives no currency itself.
/// </summary>
public sealed class UICoinsCollecteAnimation : Component
{
    public CurrencyType currencyType;
    public bool reloadAfterFinish;
    /// <summary>
    /// Seconds added to a fixed 1 s wait before the reload: the default gives 2 s after the last
    /// burst, while a flight needs 0.25 + 0.8 = 1.05 s.
    /// </summary>
    public float delay = 1f;

    /// <summary>How far the images burst out, in canvas units.</summary>
    public float burstRadius = 500f;

    /// <summary>
    /// Start replaces this with the direct children that have a RectBox, in child order.
    /// </summary>
    public RectBox[] coinsImages = Array.Empty<RectBox>();

    protected override void Start()
    {
        var target = CurrencyManager.Of(currencyType);
        var icon = target?.img?.Box;
        if (icon == null) Log.Warning("UICoinsCollecteAnimation: no " + currencyType + " icon in the scene; the images only burst.");
        var list = new List<RectBox>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var box = Transform.GetChild(i).SceneObject.GetComponent<RectBox>();
            if (box != null) list.Add(box);
        }
        coinsImages = list.ToArray();
        if (coinsImages.Length == 0) return;

        var sequence = Tweens.Sequence();
        for (var i = 0; i < coinsImages.Length; i++)
        {
            var image = coinsImages[i];
            var to = image.AnchoredPosition + GlobalRandom.InsideUnitCircle * burstRadius;
            var burst = Tweens.To(() => image.AnchoredPosition, p => image.AnchoredPosition = p, to, GlobalRandom.Range(0.25f, 0.65f))
                .SetEase(Ease.InOutCubic)
                .SetTarget(image)
                .OnComplete(() => FlyToIcon(image, icon));
            // Joined tweens start with the first, so the sequence lasts as long as its slowest
            // burst, at most 0.65 s.
            if (i == 0) sequence.Append(burst);
            else sequence.Join(burst);
        }
        sequence.OnComplete(() =>
        {
            if (reloadAfterFinish) StartRoutine(MyTools.Wait(delay + 1f, () => UIManager.inst?.ReloadGame()));
        });
    }

    private static void FlyToIcon(RectBox image, RectBox? icon)
    {
        if (icon == null || icon.IsDestroyed) return;
        var from = image.ScreenPosition;
        var t = 0f;
        Tweens.To(() => t, v =>
            {
                // The icon's position is read again at each step, so the flight ends on it even if
                // it moves.
                t = v;
                image.SetScreenPosition(Vector2.Lerp(from, icon.ScreenPosition, t));
            }, 1f, 0.8f)
            .SetDelay(0.25f)
            .SetEase(Ease.InOutCubic)
            .SetTarget(image)
            .OnStart(() => from = image.ScreenPosition);
    }
}
