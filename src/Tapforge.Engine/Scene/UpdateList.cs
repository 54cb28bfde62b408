using System.Runtime.InteropServices;

namespace Tapforge.Engine.Scene;

/// <summary>
/// The components of one per-frame hook (Update, FixedUpdate or LateUpdate): every registered
/// one in registration order, which is the order the hook is called in, and a dense copy of
/// just the live ones (started, between OnEnable and OnDisable) that a pass walks without
/// checking each component. The copy is made again at the start of the first pass after the
/// live set changed.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Component> _all = new();
    private Component[] _live = Array.Empty<Component>();
    private int[] _liveAt = Array.Empty<int>();
    private int _liveCount;
    private bool _dirty;

    /// <summary>
    /// Where the pass over the dense copy stops: its length, until the live set changes during
    /// the pass, when it drops to zero so the pass ends after the call that changed it (the
    /// pass's own bound, read once a step, serves as the change check).
    /// </summary>
    public int End;

    public List<Component> All => _all;

    public void Add(Component c) => _all.Add(c);

    /// <summary>A component of this hook started or stopped running: the dense copy is stale.</summary>
    public void LiveSetChanged()
    {
        _dirty = true;
        End = 0;
    }

    /// <summary>Makes the dense copy current and opens a pass over it.</summary>
    public void Prepare()
    {
        if (_dirty) Rebuild();
        End = _liveCount;
    }

    public Component[] Live => _live;

    public int LiveCount => _liveCount;

    /// <summary>Position in <see cref="All"/> of the <paramref name="liveIndex"/>-th live component, as of the last <see cref="Prepare"/>.</summary>
    public int PositionOf(int liveIndex) => _liveAt[liveIndex];

    /// <summary>Drops destroyed components (at the end of a frame, never during a pass).</summary>
    public void RemoveDestroyed()
    {
        if (_all.RemoveAll(static c => c.IsDestroyed) > 0) LiveSetChanged();
    }

    private void Rebuild()
    {
        _dirty = false;
        var all = CollectionsMarshal.AsSpan(_all);
        if (_live.Length < all.Length)
        {
            var size = Math.Max(all.Length, _live.Length * 2);
            _live = new Component[size];
            _liveAt = new int[size];
        }
        var n = 0;
        for (var i = 0; i < all.Length; i++)
        {
            var c = all[i];
            if (!c.UpdatesRun) continue;
            _live[n] = c;
            _liveAt[n] = i;
            n++;
        }
        // Let go of what left the live set, so the copy keeps nothing alive.
        if (n < _liveCount) Array.Clear(_live, n, _liveCount - n);
        _liveCount = n;
    }
}
