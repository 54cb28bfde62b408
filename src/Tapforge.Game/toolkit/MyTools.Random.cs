using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Game.Toolkit;

public sealed partial class MyTools
{
    /// <summary>
    /// Rejected candidates allowed for one point before a placement gives up. Whether a packing
    /// exists cannot be told up front, and an impossible request must not hang the game.
    /// </summary>
    public const int MaxPlacementAttempts = 10000;

    /// <summary><paramref name="numberOfElement"/> distinct integers of [min, max), in the order first drawn; null when the range is too small.</summary>
    public static List<int>? GetRandomNumbers(int min, int max, int numberOfElement)
    {
        if ((long)max - min < numberOfElement)
        {
            Log.Info("Error : GetRandomNumbers : max - min should bigger than numberOfElement or equal !");
            return null;
        }
        var seen = new HashSet<int>();
        var list = new List<int>(Math.Max(0, numberOfElement));
        while (list.Count < numberOfElement)
        {
            var r = GlobalRandom.Range(min, max);
            if (seen.Add(r)) list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// A uniformly drawn value of <typeparamref name="T"/>, redrawn until <paramref name="match"/>
    /// accepts it. When no value can pass, that is reported and the enumeration's default comes back
    /// instead of drawing forever.
    /// </summary>
    public static T RandomEnumValue<T>(Func<T, bool>? match = null) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        if (values.Length == 0)
        {
            Log.Error("RandomEnumValue : " + typeof(T).Name + " has no values.");
            return default;
        }
        if (match != null && !AnyMatch(values, match))
        {
            Log.Error("RandomEnumValue : no value of " + typeof(T).Name + " satisfies the condition.");
            return default;
        }
        var value = values[GlobalRandom.Range(0, values.Length)];
        while (match != null && !match(value)) value = values[GlobalRandom.Range(0, values.Length)];
        return value;
    }

    private static bool AnyMatch<T>(T[] values, Func<T, bool> match)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (match(values[i])) return true;
        }
        return false;
    }

    /// <summary>An integer of [min, max) other than <paramref name="except"/>, from a single draw when the range allows.</summary>
    public static int RandomIntExcept(int min, int max, int except)
    {
        if (except < min || except >= max) return GlobalRandom.Range(min, max);
        var d = (long)max - min;
        if (d >= 3)
        {
            var r = GlobalRandom.Range(min, max - 1);
            return r >= except ? r + 1 : r;
        }
        if (d == 2)
        {
            int r;
            do r = GlobalRandom.Range(min, max);
            while (r == except);
            return r;
        }
        return GlobalRandom.Range(min, max);
    }

    /// <summary>
    /// An integer of [min, max) not in <paramref name="except"/> (appended to it with
    /// <paramref name="autoAdd"/>). A list with as many entries as the range is taken as used up:
    /// then -1, or with <paramref name="allowRepeat"/> any value of the range.
    /// </summary>
    public static int RandomIntExcept(int min, int max, List<int> except, bool allowRepeat = false, bool autoAdd = true)
    {
        var d = (long)max - min;
        var r = GlobalRandom.Range(min, max);
        if (except.Count < d)
        {
            // Fewer entries than values, so at least one value of the range is free.
            while (except.Contains(r)) r = GlobalRandom.Range(min, max);
            if (autoAdd) except.Add(r);
            return r;
        }
        if (!allowRepeat) return -1;
        if (autoAdd) except.Add(r);
        return r;
    }

    /// <summary>An integer range draw from the caller's own stream; the shared stream is left where it was.</summary>
    public static int RandomBySeed(ref RandomState seedState, int seed, int min, int max, bool initialize) =>
        _RandomBySeed(ref seedState, seed, initialize, () => GlobalRandom.Range(min, max));

    public static int RandomBySeedExcept(ref RandomState seedState, int seed, int min, int max, int except, bool initialize) =>
        _RandomBySeed(ref seedState, seed, initialize, () => RandomIntExcept(min, max, except));

    /// <summary>The list form of <see cref="RandomIntExcept(int, int, List{int}, bool, bool)"/> from the caller's own stream, on the caller's list.</summary>
    public static int RandomBySeedExcept(ref RandomState seedState, int seed, int min, int max, bool initialize, List<int> except, bool allowRepeat = false, bool autoAdd = true) =>
        _RandomBySeed(ref seedState, seed, initialize, () => RandomIntExcept(min, max, except, allowRepeat, autoAdd));

    private static int _RandomBySeed(ref RandomState seedState, int seed, bool initialize, Func<int> random)
    {
        var kept = GlobalRandom.State;
        try
        {
            // A stream that was never started has no state to continue from; it starts from its seed.
            if (initialize || IsUnset(seedState))
            {
                GlobalRandom.InitState(seed);
                seedState = GlobalRandom.State;
            }
            GlobalRandom.State = seedState;
            var result = random();
            seedState = GlobalRandom.State;
            return result;
        }
        finally
        {
            GlobalRandom.State = kept;
        }
    }

    private static bool IsUnset(RandomState s) => (s.S0 | s.S1 | s.S2 | s.S3) == 0;

    /// <summary><paramref name="count"/> points inside a sphere of <paramref name="radius"/>, each pair at least <paramref name="spacingSize"/> apart; null on bad sizes.</summary>
    public static List<Vector3>? GenerateRandomUniquePositions(int count, float radius, float spacingSize) =>
        GeneratePositions(count, radius, spacingSize, Placement.Sphere, nameof(GenerateRandomUniquePositions));

    /// <summary>The same on the horizontal plane (y = 0), inside a disc.</summary>
    public static List<Vector3>? GenerateRandomUniquePositionsXZ(int count, float radius, float spacingSize) =>
        GeneratePositions(count, radius, spacingSize, Placement.DiscXZ, nameof(GenerateRandomUniquePositionsXZ));

    public static List<Vector2>? GenerateRandomUniquePositions2D(int count, float radius, float spacingSize)
    {
        var points = GeneratePositions(count, radius, spacingSize, Placement.Disc2D, nameof(GenerateRandomUniquePositions2D));
        if (points == null) return null;
        var list = new List<Vector2>(points.Count);
        for (var i = 0; i < points.Count; i++) list.Add(new Vector2(points[i].X, points[i].Y));
        return list;
    }

    /// <summary>One new point at least <paramref name="spacingSize"/> away from every element's position; the zero vector on bad sizes.</summary>
    public static Vector3 GenerateRandomUniquePosition<TSource>(IReadOnlyList<TSource> positions, float radius, float spacingSize, Func<TSource, Vector3> keySelector) =>
        GeneratePosition(positions, radius, spacingSize, keySelector, Placement.Sphere, nameof(GenerateRandomUniquePosition));

    public static Vector3 GenerateRandomUniquePositionXZ<TSource>(IReadOnlyList<TSource> positions, float radius, float spacingSize, Func<TSource, Vector3> keySelector) =>
        GeneratePosition(positions, radius, spacingSize, keySelector, Placement.DiscXZ, nameof(GenerateRandomUniquePositionXZ));

    public static Vector2 GenerateRandomUniquePosition2D<TSource>(IReadOnlyList<TSource> positions, float radius, float spacingSize, Func<TSource, Vector2> keySelector)
    {
        var p = GeneratePosition(positions, radius, spacingSize, e => To3(keySelector(e)), Placement.Disc2D, nameof(GenerateRandomUniquePosition2D));
        return new Vector2(p.X, p.Y);
    }

    private static Vector3 To3(Vector2 v) => new(v.X, v.Y, 0f);

    private enum Placement
    {
        Sphere,
        DiscXZ,
        Disc2D,
    }

    private static bool CheckPlacement(int count, float radius, float spacingSize)
    {
        if (radius <= spacingSize)
        {
            Log.Error("The 'spacingSize' Can't be bigger or equals than the 'radius'");
            return false;
        }
        if (radius - spacingSize < count)
        {
            Log.Error("(radius - spacingSize) Should be bigger or equals than the 'count'");
            return false;
        }
        return true;
    }

    // 2D points travel as (x, y, 0), so one distance test serves all three forms.
    private static Vector3 Candidate(float radius, Placement placement)
    {
        switch (placement)
        {
            case Placement.Sphere:
                return GlobalRandom.InsideUnitSphere * radius;
            case Placement.DiscXZ:
            {
                var u = GlobalRandom.InsideUnitCircle;
                return new Vector3(u.X * radius, 0f, u.Y * radius);
            }
            default:
            {
                var u = GlobalRandom.InsideUnitCircle * radius;
                return new Vector3(u.X, u.Y, 0f);
            }
        }
    }

    private static List<Vector3>? GeneratePositions(int count, float radius, float spacingSize, Placement placement, string caller)
    {
        if (!CheckPlacement(count, radius, spacingSize)) return null;
        var list = new List<Vector3>(Math.Max(0, count));
        var rejected = 0;
        while (list.Count < count)
        {
            var c = Candidate(radius, placement);
            var ok = true;
            for (var i = 0; i < list.Count; i++)
            {
                if (Vector3.Distance(c, list[i]) < spacingSize)
                {
                    ok = false;
                    break;
                }
            }
            if (ok)
            {
                list.Add(c);
                rejected = 0;
            }
            else if (++rejected >= MaxPlacementAttempts)
            {
                Log.Error(caller + " : no room for point " + (list.Count + 1) + " of " + count + " after " + MaxPlacementAttempts + " tries; the 'spacingSize' is too big for the 'radius'.");
                return null;
            }
        }
        return list;
    }

    private static Vector3 GeneratePosition<TSource>(IReadOnlyList<TSource> positions, float radius, float spacingSize, Func<TSource, Vector3> keySelector, Placement placement, string caller)
    {
        if (!CheckPlacement(positions.Count, radius, spacingSize)) return Vector3.Zero;
        for (var attempt = 0; attempt < MaxPlacementAttempts; attempt++)
        {
            var c = Candidate(radius, placement);
            var ok = true;
            for (var i = 0; i < positions.Count; i++)
            {
                if (Vector3.Distance(c, keySelector(positions[i])) < spacingSize)
                {
                    ok = false;
                    break;
                }
            }
            if (ok) return c;
        }
        Log.Error(caller + " : no room for a new point after " + MaxPlacementAttempts + " tries; the 'spacingSize' is too big for the 'radius'.");
        return Vector3.Zero;
    }

    /// <summary>Each component in [-range.c, range.c], drawn x, y, z in that order.</summary>
    public static Vector3 RandomVector3(Vector3 range)
    {
        var x = GlobalRandom.Range(-range.X, range.X);
        var y = GlobalRandom.Range(-range.Y, range.Y);
        var z = GlobalRandom.Range(-range.Z, range.Z);
        return new Vector3(x, y, z);
    }

    public static Vector3 RandomVector3(Vector3 min, Vector3 max)
    {
        var x = GlobalRandom.Range(min.X, max.X);
        var y = GlobalRandom.Range(min.Y, max.Y);
        var z = GlobalRandom.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>Sorts [leftIndex, rightIndex] of <paramref name="array"/> in place, ascending by key (not stable), and returns it.</summary>
    public static IEnumerable<TSource> Quicksort<TSource, TKey>(TSource[] array, int leftIndex, int rightIndex, Func<TSource, TKey> keySelector)
        where TKey : IComparable<TKey>
    {
        SortRange(array, leftIndex, rightIndex, keySelector);
        return array;
    }

    /// <summary>The shared sort; a range outside the array is reported and leaves it as it is.</summary>
    internal static void SortRange<TSource, TKey>(TSource[] array, int leftIndex, int rightIndex, Func<TSource, TKey> keySelector)
        where TKey : IComparable<TKey>
    {
        if (rightIndex < leftIndex) return;
        if (leftIndex < 0 || rightIndex >= array.Length)
        {
            Log.Error("Quicksort : range [" + leftIndex + ", " + rightIndex + "] is outside the array of " + array.Length + "; nothing sorted.");
            return;
        }
        SortCore(array, leftIndex, rightIndex, keySelector, Comparer<TKey>.Default);
    }

    private static void SortCore<TSource, TKey>(TSource[] array, int leftIndex, int rightIndex, Func<TSource, TKey> keySelector, Comparer<TKey> cmp)
    {
        var i = leftIndex;
        var j = rightIndex;
        var pivot = array[(leftIndex + rightIndex) / 2];
        while (i <= j)
        {
            while (cmp.Compare(keySelector(array[i]), keySelector(pivot)) < 0) i++;
            while (cmp.Compare(keySelector(array[j]), keySelector(pivot)) > 0) j--;
            if (i <= j)
            {
                (array[i], array[j]) = (array[j], array[i]);
                i++;
                j--;
            }
        }
        if (leftIndex < j) SortCore(array, leftIndex, j, keySelector, cmp);
        if (i < rightIndex) SortCore(array, i, rightIndex, keySelector, cmp);
    }
}
