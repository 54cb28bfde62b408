using System.Numerics;
using System.Text;
using Tapforge.Engine.Core;
using Tapforge.Engine.Platform;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Content;

/// <summary>
/// Live reload on the frame: takes what the <see cref="ContentWatcher"/> read. A good set goes into
/// the asset-bundle system and the level is rebuilt from it (<see cref="IContentRebuilder"/>, else
/// the scene is loaded again); a set with errors changes nothing that runs: the last good content
/// stays, the errors go to the log and onto the screen, in a bar at the top the backend draws like
/// any canvas, until a good save clears it. The watcher is the program's to dispose.
/// </summary>
public sealed class LiveContent : WorldSystem
{
    /// <summary>Errors listed in the bar; the rest are counted there and all are in the log.</summary>
    public const int ErrorsShown = 4;

    private readonly ContentWatcher _watcher;
    private readonly List<IContentRebuilder> _rebuilders = new();
    private const int CharsPerLine = 60;
    private const float LineHeight = 26f;

    private SceneObject? _bar;
    private UiImage? _back;
    private UiText? _text;

    public LiveContent(ContentWatcher watcher, ContentSet? current)
    {
        _watcher = watcher;
        Current = current;
    }

    /// <summary>Before the components' own early work: a rebuild is seen by the frame's updates.</summary>
    public override int Order => -1000;

    /// <summary>The content in use: the last good set.</summary>
    public ContentSet? Current { get; private set; }

    /// <summary>The errors of the last save, until a good one; empty when the content in use is the latest.</summary>
    public IReadOnlyList<ContentError> Errors { get; private set; } = Array.Empty<ContentError>();

    /// <summary>Good sets put to use so far.</summary>
    public int Applied { get; private set; }

    /// <summary>What a good set does when no component rebuilds from it; the default loads the active scene again.</summary>
    public Action<World> Fallback { get; set; } = static w => w.LoadScene(w.ActiveSceneIndex);

    /// <summary>The bar's text while errors are shown, else null.</summary>
    public string? ShownText => _bar != null && !_bar.IsDestroyed && _bar.ActiveSelf ? _text?.Text : null;

    public override void EarlyUpdate()
    {
        if (!_watcher.TryTake(out var set)) return;
        Apply(set!);
    }

    /// <summary>Puts <paramref name="set"/> to use (good) or shows its errors (bad).</summary>
    public void Apply(ContentSet set)
    {
        if (!set.IsValid)
        {
            Errors = set.Errors;
            Log.Error("Content: a saved file has " + set.Errors.Count + " error" + (set.Errors.Count == 1 ? "" : "s") + "; the last good content keeps running.");
            foreach (var e in set.Errors) Log.Error(e.ToString());
            Show(set.Errors);
            return;
        }
        Errors = Array.Empty<ContentError>();
        Current = set;
        Applied++;
        AssetBundleSystem.UseContent(set);
        Hide();
        Log.Info("Content: reloaded " + set.Files.Count + " files in " + set.LoadTime.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms.");
        _rebuilders.Clear();
        World.FindAll(_rebuilders);
        if (_rebuilders.Count == 0)
        {
            Fallback(World);
            return;
        }
        foreach (var r in _rebuilders) r.RebuildFromContent(set);
    }

    private void Show(IReadOnlyList<ContentError> errors)
    {
        if (_bar == null || _bar.IsDestroyed) Build();
        var b = new StringBuilder("CONTENT ERROR: the last good content keeps running");
        var lines = 1;
        for (var i = 0; i < errors.Count && i < ErrorsShown; i++)
        {
            var line = errors[i].ToString();
            b.Append('\n').Append(line);
            lines += (line.Length + CharsPerLine - 1) / CharsPerLine;
        }
        if (errors.Count > ErrorsShown)
        {
            b.Append("\n+").Append(errors.Count - ErrorsShown).Append(" more (see the log)");
            lines++;
        }
        _text!.Text = b.ToString();
        // As tall as its (wrapped) lines, so the bar covers no more of the game than it must.
        _back!.Box.SizeDelta = new Vector2(0f, 20f + lines * LineHeight);
        _bar!.SetActive(true);
    }

    private void Hide()
    {
        if (_bar != null && !_bar.IsDestroyed) _bar.SetActive(false);
    }

    private void Build()
    {
        // Kept across loads, above every screen, and never in the way of a finger.
        var canvas = Canvas.Create("ContentErrors", 10_000);
        _bar = canvas.SceneObject;
        _bar.KeepAcrossLoads();
        var back = _back = new SceneObject("Bar", _bar.Transform).AddComponent<UiImage>();
        back.Color = new Color(0.45f, 0.04f, 0.04f, 0.9f);
        back.RaycastTarget = false;
        var box = back.Box;
        box.AnchorMin = new Vector2(0f, 1f);
        box.AnchorMax = new Vector2(1f, 1f);
        box.Pivot = new Vector2(0.5f, 1f);
        box.SizeDelta = new Vector2(0f, 300f);
        _text = new SceneObject("Text", back.Transform).AddComponent<UiText>();
        _text.FontSize = 20f;
        _text.Alignment = Rendering.TextAlignment.UpperLeft;
        _text.Color = Color.White;
        _text.RaycastTarget = false;
        var tb = _text.Box;
        tb.Stretch();
        tb.SizeDelta = new Vector2(-24f, -16f);
    }
}
