using System.Buffers;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// The edge jobs work their buffer in place, a batch in ascending order: a pixel reads itself, its
/// right neighbour and the pixel one row on, none of which its own batch has written yet. Only
/// the first row and a pixel of each batch (its head) are read by another batch, the one before;
/// so before a batch writes its head, the rows the head lies in are saved, and a batch reads what
/// lies past its end from the saved rows. Whoever needs a row first saves it (a claim on the row),
/// whoever else needs it meanwhile waits the few microseconds that copying one row takes. A row is
/// saved before any head in it is written, so what is saved of the heads is the input. Shared by
/// every copy of one job; per-index calls are batches of one pixel.
/// </summary>
internal sealed class EdgeRows : IDisposable
{
    private const int Untouched = 0;
    private const int Saving = 1;
    private const int Saved = 2;

    private int[] _states;

    public EdgeRows(int rows)
    {
        _states = rows == 0 ? [] : ArrayPool<int>.Shared.Rent(rows);
        Array.Clear(_states, 0, rows);
    }

    /// <summary>Saves rows <paramref name="first"/> to <paramref name="last"/> of <paramref name="pixels"/> into <paramref name="saved"/> (the same places) unless they are saved already.</summary>
    public void Save<T>(ReadOnlySpan<T> pixels, Span<T> saved, int width, int first, int last)
    {
        var states = _states;
        for (var row = first; row <= last; row++)
        {
            if (Volatile.Read(ref states[row]) == Saved) continue;
            if (Interlocked.CompareExchange(ref states[row], Saving, Untouched) == Untouched)
            {
                var start = row * width;
                var length = Math.Min(width, pixels.Length - start);
                pixels.Slice(start, length).CopyTo(saved.Slice(start, length));
                Volatile.Write(ref states[row], Saved);
                continue;
            }
            var spin = new SpinWait();
            while (Volatile.Read(ref states[row]) != Saved) spin.SpinOnce();
        }
    }

    public void Dispose()
    {
        var states = Interlocked.Exchange(ref _states, []);
        if (states.Length > 0) ArrayPool<int>.Shared.Return(states);
    }
}
