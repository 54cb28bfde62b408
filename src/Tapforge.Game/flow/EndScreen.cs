using System.Globalization;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Game.Flow;

/// <summary>
/// The entrance of a win or lose screen. Shown the instant the level ends, it stays clear and
/// lets the finish play out (the last blow, the fall, the power counting up), then fades in with
/// the level that was played and the mode's result line (the brawler's power reached). Its
/// buttons take no taps until it can be seen, so a tap meant for the game never presses a
/// button nobody saw.
/// </summary>
public sealed class EndScreen : Component
{
    /// <summary>Real seconds the screen stays clear after the level ends.</summary>
    public float delay = 1.5f;

    /// <summary>Real seconds of the fade from clear to full.</summary>
    public float fadeDuration = 0.5f;

    /// <summary>
    /// The mode's own "still finishing" (the power still counting up): the screen waits past
    /// <see cref="delay"/> while it holds, up to <see cref="maxDelay"/>.
    /// </summary>
    public Func<bool>? holdWhile;

    /// <summary>Real seconds after which the screen comes up whatever <see cref="holdWhile"/> says.</summary>
    public float maxDelay = 4f;

    /// <summary>Shows "LEVEL " and the level played.</summary>
    public UiText? levelText;

    /// <summary>Shows what <see cref="detail"/> reports, or nothing when it is not set.</summary>
    public UiText? detailText;

    /// <summary>The mode's result line, read as the screen comes up (for example "POWER 736").</summary>
    public Func<string>? detail;

    /// <summary>Raised once per showing, when the screen starts to appear.</summary>
    public event Action? Appearing;

    private UiGraphic[] _graphics = Array.Empty<UiGraphic>();
    private float[] _alpha = Array.Empty<float>();
    private bool[] _raycast = Array.Empty<bool>();
    private float _elapsed;
    private float _fadeFrom;
    private bool _appeared;

    /// <summary>True once the fade is over and the buttons take taps.</summary>
    public bool IsShown { get; private set; }

    protected override void OnEnable()
    {
        Fill();
        Collect();
        _elapsed = 0f;
        _appeared = false;
        IsShown = false;
        Apply(0f);
        for (var i = 0; i < _graphics.Length; i++) _graphics[i].RaycastTarget = false;
        if (delay <= 0f && fadeDuration <= 0f) Finish();
    }

    protected override void OnDisable()
    {
        // Hidden mid-entrance: put the elements back as they were built.
        if (!IsShown) Restore();
    }

    protected override void Update()
    {
        if (IsShown) return;
        // Real time: a frozen game (an ad covering it) must not keep the screen away.
        _elapsed += GameTime.UnscaledDeltaTime;
        if (!_appeared)
        {
            if (_elapsed < delay || (_elapsed < maxDelay && Holding())) return;
            _appeared = true;
            _fadeFrom = _elapsed;
            Appearing?.Invoke();
        }
        var t = fadeDuration > 0f ? MathX.Clamp01((_elapsed - _fadeFrom) / fadeDuration) : 1f;
        Apply(t);
        if (t >= 1f) Finish();
    }

    private bool Holding()
    {
        try
        {
            return holdWhile?.Invoke() == true;
        }
        catch (Exception e)
        {
            Log.Error("EndScreen on " + Name + ": the hold check failed: " + e.Message);
            holdWhile = null;
            return false;
        }
    }

    /// <summary>The text lines, written once per showing (not per frame).</summary>
    private void Fill()
    {
        var ui = UIManager.inst;
        var level = ui != null && !ui.IsDestroyed ? ui.PlayedLevel : LevelManager.Level;
        if (levelText != null) levelText.Text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        if (detailText == null) return;
        string line;
        try
        {
            line = detail?.Invoke() ?? "";
        }
        catch (Exception e)
        {
            Log.Error("EndScreen on " + Name + ": the result line failed: " + e.Message);
            line = "";
        }
        detailText.Text = line;
        detailText.SceneObject.SetActive(line.Length > 0);
    }

    private void Collect()
    {
        if (_graphics.Length > 0) return;
        // A particle burst tints its pieces with its own colour as they are made: faded, they would
        // start clear and stay so. The burst begins as the screen appears, so it needs no fade.
        var all = SceneObject.GetComponentsInChildren<UiGraphic>(true);
        var kept = 0;
        for (var i = 0; i < all.Length; i++)
        {
            if (all[i] is not UiParticles) all[kept++] = all[i];
        }
        Array.Resize(ref all, kept);
        _graphics = all;
        _alpha = new float[_graphics.Length];
        _raycast = new bool[_graphics.Length];
        for (var i = 0; i < _graphics.Length; i++)
        {
            _alpha[i] = _graphics[i].Alpha;
            _raycast[i] = _graphics[i].RaycastTarget;
        }
    }

    private void Apply(float t)
    {
        for (var i = 0; i < _graphics.Length; i++) _graphics[i].Alpha = _alpha[i] * t;
    }

    private void Finish()
    {
        if (!_appeared)
        {
            _appeared = true;
            Appearing?.Invoke();
        }
        Restore();
        IsShown = true;
    }

    private void Restore()
    {
        for (var i = 0; i < _graphics.Length; i++)
        {
            _graphics[i].Alpha = _alpha[i];
            _graphics[i].RaycastTarget = _raycast[i];
        }
    }
}
