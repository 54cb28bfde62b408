using System.Buffers;

namespace Tapforge.Engine.Jobs;

/// <summary>
/// A temporary buffer owned by a job, rented from the shared array pool and returned once the job
/// has completed. Releasing is idempotent, and a released buffer is empty, so a stale job copy that
/// runs again fails loudly instead of writing into an array someone else has rented since.
/// </summary>
public sealed class JobBuffer<T> : IDisposable
{
    private T[] _array;

    private JobBuffer(T[] array, int length)
    {
        _array = array;
        Length = length;
    }

    /// <summary>Number of usable elements (the rented array may be longer).</summary>
    public int Length { get; private set; }

    public bool IsReleased => Length == 0 && _array.Length == 0;

    /// <summary>The backing array; only the first <see cref="Length"/> elements belong to the buffer.</summary>
    public T[] Array => _array;

    public Span<T> Span => _array.AsSpan(0, Length);

    public ref T this[int index] => ref _array[index];

    /// <summary>A buffer holding a copy of <paramref name="source"/>.</summary>
    public static JobBuffer<T> CopyOf(ReadOnlySpan<T> source)
    {
        var array = source.Length == 0 ? System.Array.Empty<T>() : ArrayPool<T>.Shared.Rent(source.Length);
        source.CopyTo(array);
        return new JobBuffer<T>(array, source.Length);
    }

    /// <summary>
    /// A buffer of <paramref name="length"/> elements holding whatever the pool's array held: for a
    /// job that writes every element before it reads it.
    /// </summary>
    public static JobBuffer<T> Uninitialised(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var array = length == 0 ? System.Array.Empty<T>() : ArrayPool<T>.Shared.Rent(length);
        return new JobBuffer<T>(array, length);
    }

    /// <summary>A buffer of <paramref name="length"/> default values.</summary>
    public static JobBuffer<T> Zeroed(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var array = length == 0 ? System.Array.Empty<T>() : ArrayPool<T>.Shared.Rent(length);
        System.Array.Clear(array, 0, length);
        return new JobBuffer<T>(array, length);
    }

    /// <summary>Gives the array back to the pool; later calls do nothing.</summary>
    public void Dispose()
    {
        var array = Interlocked.Exchange(ref _array, System.Array.Empty<T>());
        Length = 0;
        if (array.Length > 0) ArrayPool<T>.Shared.Return(array);
    }
}
