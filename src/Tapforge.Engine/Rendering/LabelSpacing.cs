using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Rendering;

/// <summary>
/// The screen layout of the labels that <see cref="TextLabel.KeepApart"/>, for the main camera,
/// run by the render list after every LateUpdate (so the camera and the objects are where the
/// frame draws them). The HUD's shown texts are placed first and never move; then the labels in
/// order (higher <see cref="TextLabel.LayoutPriority"/> first, then nearer), each where it stands
/// if that is clear, else at the nearest clear place within its <see cref="TextLabel.MaxShift"/>
/// (aside first or up, whichever moves it less), else left out (<see cref="TextLabel.Crowded"/>)
/// or, when it must show, at the least covered place. One that must show and finds no clear place
/// first pushes the labels in its way aside, within their own allowance (a fighter's number and
/// its opponent's, one behind the other, end up side by side). A label that cannot stand where it
/// belongs keeps last frame's shift while that is still clear and not much further than the best,
/// so it does not flicker between two equally good places. Runs without allocating once its
/// arrays have grown.
/// </summary>
internal sealed class LabelSpacing
{
    /// <summary>Free pixels kept between two texts.</summary>
    private const float Gap = 2f;

    /// <summary>Steps of a shift to either side and upwards: quarters of the label's allowance.</summary>
    private const int Steps = 4;

    /// <summary>The owner a placed rectangle is given while the label that took it looks for another place.</summary>
    private const int SetAside = -2;

    /// <summary>How much further (in label sizes) last frame's place may be than the best one and still be kept.</summary>
    private const float Stickiness = 0.3f;

    private Entry[] _entries = new Entry[32];
    private Placed[] _placed = new Placed[64];
    private readonly List<UiGraphic> _graphics = new();
    private int _count;
    private int _placedCount;

    private struct Entry
    {
        public TextLabel Label;
        public Rect Natural;
        public float Depth;
        public Vector2 Previous;
    }

    /// <summary>A rectangle taken: by a HUD text (<see cref="Entry"/> -1) or by the label at that index.</summary>
    private struct Placed
    {
        public Rect Rect;
        public int Entry;
    }

    public void Run(World world, IReadOnlyList<TextLabel> labels, Camera? camera)
    {
        _count = 0;
        var measure = world.Host.MeasureText;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.KeepApart) continue;
            var previous = label.ScreenOffset;
            label.ScreenOffset = Vector2.Zero;
            label.Crowded = false;
            if (camera == null || !label.IsActiveAndEnabled || label.Text.Length == 0) continue;
            if ((camera.CullingMask & (1 << (label.SceneObject.Layer & 31))) == 0) continue;
            var block = LabelLayout.Block(label, measure);
            if (!LabelLayout.Place(label, camera, block, Vector2.Zero, out var p)) continue;
            var r = p.ScreenRect;
            // Off the screen a label takes no room from those on it.
            if (r.X > camera.PixelWidth || r.Y > camera.PixelHeight || r.X + r.Width < 0f || r.Y + r.Height < 0f) continue;
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            _entries[_count++] = new Entry { Label = label, Natural = r, Depth = p.Depth, Previous = previous };
        }
        if (_count == 0) return;
        SortEntries();
        _placedCount = 0;
        AddHudTexts(world, measure);
        for (var i = 0; i < _count; i++) Settle(i);
        for (var i = 0; i < _count; i++) _entries[i].Label = null!;
    }

    private void Settle(int index)
    {
        ref var e = ref _entries[index];
        var label = e.Label;
        var r = e.Natural;
        if (!Best(label, r, out var best, out var bestCost) && !label.HideWhenCrowded && MakeRoom(r))
        {
            Best(label, r, out best, out bestCost);
        }
        if (bestCost < float.MaxValue)
        {
            // Away from its own place anyway: last frame's shift, if still clear and about as near, wins.
            var previous = e.Previous;
            var (w, h, sx, sy) = Allowance(label, r);
            if (bestCost > 0f && previous != best && float.Abs(previous.X) <= sx + 0.5f && previous.Y <= 0f && -previous.Y <= sy + 0.5f
                && Cost(previous, w, h) <= bestCost + Stickiness && Overlap(Shifted(r, previous)) <= 0f)
            {
                best = previous;
            }
        }
        else if (label.HideWhenCrowded)
        {
            label.Crowded = true;
            return;
        }
        else
        {
            best = LeastCovered(label, r);
        }
        label.ScreenOffset = best;
        Place(Shifted(r, best), index);
    }

    /// <summary>The nearest clear place within the label's allowance; false when none is.</summary>
    private bool Best(TextLabel label, Rect r, out Vector2 best, out float bestCost)
    {
        var (w, h, sx, sy) = Allowance(label, r);
        var across = sx > 0f ? Steps : 0;
        var up = sy > 0f ? Steps : 0;
        best = Vector2.Zero;
        bestCost = float.MaxValue;
        for (var j = 0; j <= up; j++)
        {
            for (var i = -across; i <= across; i++)
            {
                var offset = new Vector2(sx * i / Steps, -sy * j / Steps);
                var cost = Cost(offset, w, h);
                if (cost >= bestCost) continue;
                if (Overlap(Shifted(r, offset)) > 0f) continue;
                best = offset;
                bestCost = cost;
            }
        }
        return bestCost < float.MaxValue;
    }

    private Vector2 LeastCovered(TextLabel label, Rect r)
    {
        var (_, _, sx, sy) = Allowance(label, r);
        var across = sx > 0f ? Steps : 0;
        var up = sy > 0f ? Steps : 0;
        var best = Vector2.Zero;
        var least = float.MaxValue;
        for (var j = 0; j <= up; j++)
        {
            for (var i = -across; i <= across; i++)
            {
                var offset = new Vector2(sx * i / Steps, -sy * j / Steps);
                var covered = Overlap(Shifted(r, offset));
                if (covered >= least) continue;
                least = covered;
                best = offset;
            }
        }
        return best;
    }

    /// <summary>
    /// Pushes the placed labels that overlap <paramref name="r"/> sideways, away from it, as far as
    /// their allowance lets and only onto clear places; true when one of them moved.
    /// </summary>
    private bool MakeRoom(Rect r)
    {
        var moved = false;
        for (var p = 0; p < _placedCount; p++)
        {
            var owner = _placed[p].Entry;
            if (owner < 0) continue;
            var o = _placed[p].Rect;
            if (!Touches(o, r)) continue;
            var label = _entries[owner].Label;
            var natural = _entries[owner].Natural;
            var (_, _, sx, _) = Allowance(label, natural);
            var current = label.ScreenOffset;
            var away = o.X + o.Width * 0.5f >= r.X + r.Width * 0.5f ? 1f : -1f;
            // As far as clears the way, or as far as it may go; the pushing label moves for the rest.
            var need = away > 0f ? r.X + r.Width + Gap - o.X : o.X + o.Width + Gap - r.X;
            var to = float.Clamp(current.X + away * need, -sx, sx);
            if (to == current.X) continue;
            var offset = new Vector2(to, current.Y);
            _placed[p].Entry = SetAside;
            var clear = Overlap(Shifted(natural, offset)) <= 0f;
            _placed[p].Entry = owner;
            if (!clear) continue;
            label.ScreenOffset = offset;
            _placed[p].Rect = Shifted(natural, offset);
            moved = true;
        }
        return moved;
    }

    private static (float W, float H, float Sx, float Sy) Allowance(TextLabel label, Rect r)
    {
        var w = float.Max(r.Width, 1f);
        var h = float.Max(r.Height, 1f);
        var shift = label.MaxShift;
        return (w, h, float.Max(0f, shift.X) * w, float.Max(0f, shift.Y) * h);
    }

    private static bool Touches(Rect a, Rect b) =>
        float.Min(a.X + a.Width, b.X + b.Width + Gap) - float.Max(a.X, b.X - Gap) > 0f
        && float.Min(a.Y + a.Height, b.Y + b.Height + Gap) - float.Max(a.Y, b.Y - Gap) > 0f;

    private static float Cost(Vector2 offset, float w, float h) => float.Abs(offset.X) / w + float.Abs(offset.Y) / h;

    private static Rect Shifted(Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    /// <summary>Area of <paramref name="r"/> (grown by the gap) under the texts placed so far, but for one set aside (<see cref="SetAside"/>).</summary>
    private float Overlap(Rect r)
    {
        var total = 0f;
        for (var i = 0; i < _placedCount; i++)
        {
            if (_placed[i].Entry == SetAside) continue;
            var o = _placed[i].Rect;
            var w = float.Min(r.X + r.Width + Gap, o.X + o.Width) - float.Max(r.X - Gap, o.X);
            if (w <= 0f) continue;
            var h = float.Min(r.Y + r.Height + Gap, o.Y + o.Height) - float.Max(r.Y - Gap, o.Y);
            if (h <= 0f) continue;
            total += w * h;
        }
        return total;
    }

    private void Place(Rect r, int entry)
    {
        if (_placedCount == _placed.Length) Array.Resize(ref _placed, _placedCount * 2);
        _placed[_placedCount++] = new Placed { Rect = r, Entry = entry };
    }

    /// <summary>The shown texts of the shown canvases: the HUD stays readable, labels go around it.</summary>
    private void AddHudTexts(World world, Func<string, float, Vector2> measure)
    {
        var ui = world.GetSystem<UiEventSystem>();
        if (ui == null) return;
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            if (!canvases[c].IsShown) continue;
            _graphics.Clear();
            canvases[c].CollectGraphics(_graphics);
            for (var i = 0; i < _graphics.Count; i++)
            {
                if (_graphics[i] is UiText text && text.Color.A > 0.05f && UiTextLayout.ScreenRect(text, measure, out var r)) Place(r, -1);
            }
        }
        _graphics.Clear();
    }

    /// <summary>Insertion sort (stable, no allocation): higher priority first, then nearer the camera.</summary>
    private void SortEntries()
    {
        for (var i = 1; i < _count; i++)
        {
            var e = _entries[i];
            var j = i - 1;
            while (j >= 0 && Before(e, _entries[j]))
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = e;
        }
    }

    private static bool Before(in Entry a, in Entry b)
    {
        if (a.Label.LayoutPriority != b.Label.LayoutPriority) return a.Label.LayoutPriority > b.Label.LayoutPriority;
        return a.Depth < b.Depth;
    }
}
