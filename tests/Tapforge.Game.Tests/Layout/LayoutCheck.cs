using System.Globalization;
using System.Numerics;
using System.Text;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Game.Brawler;
using Tapforge.Game.Characters;
using Tapforge.Game.Flow;
using Tapforge.Game.Runner;

namespace Tapforge.Game.Tests.Layout;

/// <summary>
/// Checks frame after frame what a player can read, at the window's size: every number shown in
/// the scene at least 14 px high on a 1280 px high screen (scaled with the height) and at most a
/// quarter of the screen wide; no two numbers overlapping; the runner's number within 40 px (at
/// 1280) of the top of its head, and the fought enemy's within 60 px of its; and no result text
/// (the end screens' texts, the runner's number) more than 5 % covered by effect pieces drawn
/// after it. Covered is measured per frame as the share of the text's rectangle, on a 2 px grid,
/// under the rectangles of the confetti pieces, win-burst coins and flying badges that the frame
/// draws later than the text; an effect drawn beneath a text does not cover it.
/// </summary>
internal sealed class LayoutCheck
{
    public const float MinNumberHeight = 14f;
    public const float RunnerHeadReach = 40f;
    public const float OpponentHeadReach = 60f;
    public const float MaxCovered = 0.05f;
    private const int Reference = 1280;
    private const int MaxExamples = 6;

    private readonly ScreenTexts _texts = new();
    private readonly Func<ScreenItem, bool> _isResult;
    private readonly Dictionary<string, (int Count, List<string> Examples)> _faults = new();
    private readonly List<float> _opponentGaps = new();

    public int Frames { get; private set; }

    public int NumberFrames { get; private set; }

    public int NumbersSeen { get; private set; }

    public int OverlapFrames { get; private set; }

    /// <summary>Frames where two numbers of at least 12 px (at 1280) overlap: the ones a player would try to read.</summary>
    public int ReadableOverlapFrames { get; private set; }

    /// <summary>Numbers drawn under 12 px (at 1280).</summary>
    public int Under12 { get; private set; }

    public float WidestPlayerNumber { get; private set; }

    public float SmallestNumber { get; private set; } = float.MaxValue;

    public float FarthestRunnerNumber { get; private set; }

    public float MostCovered { get; private set; }

    public int CoveredFrames { get; private set; }

    public IReadOnlyList<float> OpponentGaps => _opponentGaps;

    public bool Clean => _faults.Count == 0;

    /// <param name="isResult">Which texts are results no effect may cover; by default the end screens' texts and the runner's number.</param>
    public LayoutCheck(Func<ScreenItem, bool>? isResult = null) => _isResult = isResult ?? IsGameResult;

    /// <summary>The texts of the win and lose screens, and the number over the runner.</summary>
    public static bool IsGameResult(ScreenItem text)
    {
        var ui = UIManager.inst;
        if (text.Kind == ScreenItemKind.UiText && ui != null && !ui.IsDestroyed && (Under(text.Source, ui.winCanvas) || Under(text.Source, ui.loseCanvas))) return true;
        var runner = RunScore.current?.label;
        return runner != null && ReferenceEquals(text.Source, runner);
    }

    /// <summary>Checks the frame being drawn; call it from the world's draw phase.</summary>
    public void Frame(World world, long frame)
    {
        _texts.Capture(world);
        Frames++;
        var screen = _texts.Screen;
        var px = screen.Y / Reference;
        var items = _texts.Items;
        var numbers = new List<ScreenItem>();
        foreach (var item in items)
        {
            if (item.IsNumber) numbers.Add(item);
        }
        if (numbers.Count > 0) NumberFrames++;
        NumbersSeen += numbers.Count;

        var player = PowerManager.isInstanceAlive ? PowerManager.instance.player : null;
        foreach (var n in numbers)
        {
            SmallestNumber = float.Min(SmallestNumber, n.LineHeight / px);
            if (n.LineHeight < 12f * px) Under12++;
            if (n.LineHeight < MinNumberHeight * px - 0.25f) Fault("small", frame, "\"" + n.Text + "\" " + F(n.LineHeight) + " px high");
            if (n.Rect.Width > screen.X * 0.25f + 1f) Fault("wide", frame, Describe(n) + " " + F(n.Rect.Width) + " px wide, line " + F(n.LineHeight));
            if (player != null && ReferenceEquals(n.Source, player.powerText)) WidestPlayerNumber = float.Max(WidestPlayerNumber, n.Rect.Width);
        }
        var overlapped = false;
        var readable = false;
        for (var i = 0; i < numbers.Count; i++)
        {
            for (var j = i + 1; j < numbers.Count; j++)
            {
                if (!Overlap(numbers[i].Rect, numbers[j].Rect)) continue;
                overlapped = true;
                readable |= numbers[i].LineHeight >= 12f * px && numbers[j].LineHeight >= 12f * px;
                Fault("overlap", frame, Describe(numbers[i]) + " and " + Describe(numbers[j]));
            }
        }
        if (overlapped) OverlapFrames++;
        if (readable) ReadableOverlapFrames++;

        RunnerNumber(world, frame, items, px);
        OpponentNumber(world, frame, items, px, player);
        Coverage(frame, items);
    }

    private void RunnerNumber(World world, long frame, List<ScreenItem> items, float px)
    {
        var score = RunScore.current;
        if (score == null || score.IsDestroyed || score.label == null) return;
        var item = Find(items, score.label);
        var cam = RenderScene.Of(world).MainCamera;
        if (item == null || cam == null) return;
        var gap = HeadGap(cam, score.Transform, item.Value.Rect);
        if (gap == null) return;
        FarthestRunnerNumber = float.Max(FarthestRunnerNumber, gap.Value / px);
        if (gap > RunnerHeadReach * px) Fault("runner", frame, "the runner's number is " + F(gap.Value) + " px from its head");
    }

    private void OpponentNumber(World world, long frame, List<ScreenItem> items, float px, StickmanPlayer? player)
    {
        var enemy = player?.currentBlock?.enemy;
        if (player == null || enemy == null || enemy.moveMode == MoveMode.Death || enemy.powerText == null) return;
        if (player.moveMode != MoveMode.Attack && player.moveMode != MoveMode.Defense) return;
        var item = Find(items, enemy.powerText);
        var cam = RenderScene.Of(world).MainCamera;
        if (cam == null) return;
        if (item == null)
        {
            Fault("opponent", frame, "the fought enemy's number is not shown");
            return;
        }
        var gap = HeadGap(cam, enemy.Transform, item.Value.Rect);
        if (gap == null) return;
        _opponentGaps.Add(gap.Value / px);
        if (gap > OpponentHeadReach * px) Fault("opponent", frame, "the fought enemy's number is " + F(gap.Value) + " px from its head");
    }

    /// <summary>Pixels from the top of a stickman's head to its number's rectangle (0 when the head's top is under the number).</summary>
    private static float? HeadGap(Camera cam, Transform root, Rect number)
    {
        var head = root.Find("Model")?.Find("Hips")?.Find("Spine")?.Find("Head");
        if (head == null) return null;
        var top = cam.WorldToScreenPoint(head.Position + new Vector3(0f, 0.18f * root.LossyScale.Y, 0f));
        if (top.Z <= 0f) return null;
        var dx = float.Max(0f, float.Max(number.X - top.X, top.X - (number.X + number.Width)));
        var dy = float.Max(0f, float.Max(number.Y - top.Y, top.Y - (number.Y + number.Height)));
        return float.Sqrt(dx * dx + dy * dy);
    }

    private void Coverage(long frame, List<ScreenItem> items)
    {
        foreach (var text in items)
        {
            if (text.Kind == ScreenItemKind.Effect || !_isResult(text)) continue;
            var covered = Covered(text, items);
            MostCovered = float.Max(MostCovered, covered);
            if (covered <= 0f) continue;
            CoveredFrames++;
            if (covered > MaxCovered) Fault("covered", frame, "\"" + text.Text + "\" " + R(text.Rect) + " " + F(covered * 100f) + " % covered by " + Coverers(text, items));
        }
    }

    /// <summary>Share of the text's rectangle under effect pieces drawn after it, on a 2 px grid.</summary>
    private static float Covered(ScreenItem text, List<ScreenItem> items)
    {
        var r = text.Rect;
        const float cell = 2f;
        var cols = int.Max(1, (int)float.Ceiling(r.Width / cell));
        var rows = int.Max(1, (int)float.Ceiling(r.Height / cell));
        bool[]? grid = null;
        var hit = 0;
        foreach (var e in items)
        {
            if (e.Kind != ScreenItemKind.Effect || e.DrawIndex <= text.DrawIndex || !Overlap(e.Rect, r)) continue;
            grid ??= new bool[cols * rows];
            var c0 = int.Max(0, (int)((e.Rect.X - r.X) / cell));
            var c1 = int.Min(cols - 1, (int)((e.Rect.X + e.Rect.Width - r.X) / cell));
            var r0 = int.Max(0, (int)((e.Rect.Y - r.Y) / cell));
            var r1 = int.Min(rows - 1, (int)((e.Rect.Y + e.Rect.Height - r.Y) / cell));
            for (var y = r0; y <= r1; y++)
            {
                for (var x = c0; x <= c1; x++)
                {
                    if (grid[y * cols + x]) continue;
                    grid[y * cols + x] = true;
                    hit++;
                }
            }
        }
        return (float)hit / (cols * rows);
    }

    private static string Coverers(ScreenItem text, List<ScreenItem> items)
    {
        var names = new SortedSet<string>();
        foreach (var e in items)
        {
            if (e.Kind == ScreenItemKind.Effect && e.DrawIndex > text.DrawIndex && Overlap(e.Rect, text.Rect)) names.Add(e.Source.SceneObject.Transform.Parent?.SceneObject.Name + "/" + e.Source.Name + " " + R(e.Rect));
        }
        return string.Join(", ", names);
    }

    private static bool Under(Component c, SceneObject? root)
    {
        if (root == null) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root)) return true;
        }
        return false;
    }

    private static ScreenItem? Find(List<ScreenItem> items, Component source)
    {
        foreach (var i in items)
        {
            if (ReferenceEquals(i.Source, source)) return i;
        }
        return null;
    }

    private static bool Overlap(Rect a, Rect b) =>
        float.Min(a.X + a.Width, b.X + b.Width) - float.Max(a.X, b.X) > 0.5f && float.Min(a.Y + a.Height, b.Y + b.Height) - float.Max(a.Y, b.Y) > 0.5f;

    private void Fault(string kind, long frame, string what)
    {
        if (!_faults.TryGetValue(kind, out var f)) f = (0, new List<string>());
        if (f.Examples.Count < MaxExamples) f.Examples.Add("frame " + frame + ": " + what);
        _faults[kind] = (f.Count + 1, f.Examples);
    }

    /// <summary>The faults found, one line per kind with its count and first examples; empty when clean.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        foreach (var (kind, f) in _faults) sb.Append(kind).Append(" x").Append(f.Count).Append(": ").AppendJoin("; ", f.Examples).Append('\n');
        return sb.ToString();
    }

    /// <summary>The figures of the run, for a test's output.</summary>
    public string Figures()
    {
        var gaps = _opponentGaps.OrderBy(g => g).ToList();
        var p90 = gaps.Count > 0 ? gaps[(int)(gaps.Count * 0.9f)] : 0f;
        var over = gaps.Count(g => g > 60f);
        return "frames " + Frames + ", numbers " + NumbersSeen + ", overlap frames " + OverlapFrames + " (" + F(100f * OverlapFrames / float.Max(1, NumberFrames)) + " %)"
               + ", of numbers >= 12 px " + ReadableOverlapFrames + " (" + F(100f * ReadableOverlapFrames / float.Max(1, NumberFrames)) + " %)"
               + ", under 12 px " + F(100f * Under12 / float.Max(1, NumbersSeen)) + " %"
               + ", smallest number " + F(SmallestNumber == float.MaxValue ? 0f : SmallestNumber) + " px@1280, widest player number " + F(WidestPlayerNumber) + " px"
               + ", runner number to head max " + F(FarthestRunnerNumber) + " px@1280"
               + ", opponent gap p90 " + F(p90) + " px@1280 over 60: " + over + "/" + gaps.Count
               + ", most covered " + F(MostCovered * 100f) + " %";
    }

    private static string Describe(ScreenItem n)
    {
        var s = "\"" + n.Text + "\" " + R(n.Rect);
        if (n.Source is TextLabel l) s += " [" + l.SceneObject.Transform.Parent?.SceneObject.Name + "/" + l.Name + " p" + l.LayoutPriority + (l.KeepApart ? "" : " free") + " off " + F(l.ScreenOffset.X) + "," + F(l.ScreenOffset.Y) + "]";
        return s;
    }

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    private static string R(Rect r) => "(" + F(r.X) + "," + F(r.Y) + " " + F(r.Width) + "x" + F(r.Height) + ")";
}
