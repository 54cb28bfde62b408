using System.Globalization;
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Routines;
using Tapforge.Engine.Scene;

namespace Tapforge.Game.Toolkit;

public sealed partial class MyTools
{
    private static readonly string[] NumberSuffixes = { "", "k", "M", "B", "T", "q" };

    /// <summary>One shared game-time wait per distinct length, so fixed waits never allocate after the first.</summary>
    internal static readonly Dictionary<float, WaitSeconds> WaitDictionary = new();

    /// <summary>True while a <see cref="SlowMotion"/> routine holds the time scale changed.</summary>
    public static bool isSlowMotion { get; private set; }

    /// <summary>The cached wait of <paramref name="time"/> game seconds; the key is the exact float.</summary>
    public static WaitSeconds WaitForSeconds(float time)
    {
        if (WaitDictionary.TryGetValue(time, out var wait)) return wait;
        wait = new WaitSeconds(time);
        WaitDictionary[time] = wait;
        return wait;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time, then runs <paramref name="action"/>.</summary>
    public static IEnumerator<object?> Wait(float seconds, Action? action)
    {
        yield return WaitForSeconds(seconds);
        action?.Invoke();
    }

    /// <summary>Runs <paramref name="action"/> in the first step in which <paramref name="condition"/> holds, checking once per frame.</summary>
    public static IEnumerator<object?> Wait(Func<bool> condition, Action? action)
    {
        while (!condition()) yield return null;
        action?.Invoke();
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a worker thread of the task pool after the delay; returns at
    /// once. The action must be safe off the frame loop's thread.
    /// </summary>
    public static void WaitForMilliseconds(int milliseconds, Action? action)
    {
        // -1 would mean "forever" to the task library; a negative delay simply means now.
        if (milliseconds < 0) milliseconds = 0;
        Task.Delay(milliseconds).ContinueWith(_ =>
        {
            try
            {
                action?.Invoke();
            }
            catch (Exception e)
            {
                // Nobody awaits this task, so a failure would vanish without a trace.
                Log.Error("WaitForMilliseconds : the delayed action failed: " + e);
            }
        }, TaskScheduler.Default);
    }

    public static void WaitForSeconds(float seconds, Action? action) =>
        WaitForMilliseconds(ToMilliseconds(seconds), action);

    private static int ToMilliseconds(float seconds)
    {
        var ms = seconds * 1000f;
        if (float.IsNaN(ms)) return 0;
        if (ms >= int.MaxValue) return int.MaxValue;
        return (int)ms;
    }

    /// <summary>Flips the object's own active flag (not the one that results from its parents).</summary>
    public static void ObjectActiveToggle(SceneObject obj) => obj.SetActive(!obj.ActiveSelf);

    public void _ObjectActiveToggle(SceneObject obj) => ObjectActiveToggle(obj);

    public static IEnumerator<object?> SetObjectActiveAfter(SceneObject obj, bool active, float seconds)
    {
        yield return WaitForSeconds(seconds);
        obj.SetActive(active);
    }

    /// <summary>
    /// Slows game time to <paramref name="slowFactor"/>, then brings it back: at once after
    /// <paramref name="slowLength"/> real seconds, or with <paramref name="smooth"/> by a ramp of
    /// 1 / <paramref name="slowLength"/> per real second. Only one runs at a time; a second ends at once.
    /// Stopped early by any path (its owner destroyed by a reload, its routines stopped), it still
    /// puts the time scale and the physics step back: the restore sits in a finally block, which
    /// the routine runner runs when it stops a routine.
    /// </summary>
    public static IEnumerator<object?> SlowMotion(float slowFactor = 0.35f, float slowLength = 2f, bool smooth = false, bool withFixedDeltaTime = true)
    {
        if (isSlowMotion) yield break;
        isSlowMotion = true;
        var savedScale = GameTime.TimeScale;
        var savedStep = GameTime.FixedDeltaTime;
        try
        {
            GameTime.TimeScale = slowFactor;
            if (withFixedDeltaTime) GameTime.FixedDeltaTime = savedStep * slowFactor;

            if (!smooth)
            {
                yield return new WaitRealSeconds(slowLength);
            }
            else
            {
                while (GameTime.TimeScale < savedScale)
                {
                    GameTime.TimeScale += 1f / slowLength * GameTime.UnscaledDeltaTime;
                    yield return WaitEndOfFrame.Instance;
                }
            }
        }
        finally
        {
            GameTime.TimeScale = savedScale;
            GameTime.FixedDeltaTime = savedStep;
            isSlowMotion = false;
        }
    }

    /// <summary>
    /// Jitters <paramref name="target"/>'s local position around where it was, scaled per axis by
    /// <paramref name="axis"/>, for <paramref name="duration"/> seconds, then puts it back.
    /// </summary>
    public IEnumerator<object?> ShakeTransform(Transform target, Vector3 axis, float duration = 0.15f, float strength = 0.4f, bool unscaledTime = false)
    {
        var saved = target.LocalPosition;
        while (duration > 0f)
        {
            target.LocalPosition = saved + GlobalRandom.InsideUnitSphere * strength * axis;
            duration -= unscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
            yield return WaitEndOfFrame.Instance;
        }
        target.LocalPosition = saved;
    }

    /// <summary>
    /// Counts a shown number one unit per step toward what <paramref name="count"/> returns,
    /// starting <paramref name="amount"/> away from it. A step waits 0.25 / (units left) game seconds,
    /// so long counts speed up; the target is read every step, so a running count follows it.
    /// </summary>
    public static IEnumerator<object?> AnimCounting(Func<int> count, int amount, Action<int> liveCount, Action<bool> isAnim)
    {
        var current = count() - amount;
        var diff = count() - current;
        if (current == count())
        {
            liveCount(current);
            isAnim(false);
            yield break;
        }
        isAnim(true);
        // Every step waits a length of its own: one wait, set anew each step, instead of a cached
        // one per length (a count over thousands would fill the cache with thousands).
        var wait = new WaitSeconds(0f);
        while (true)
        {
            var target = count();
            if (current == target || diff == 0)
            {
                isAnim(false);
                yield break;
            }
            diff = target - current;
            current += diff >= 0 ? 1 : -1;
            liveCount(current);
            wait.Seconds = 0.25f / float.Abs((float)diff);
            yield return wait;
        }
    }

    /// <summary>
    /// Short text of a big number: 1500 gives "1.5k", 2500000 "2.5M". Numbers past the last
    /// suffix keep the last one (9.2e18 gives "9223.4q"); negative numbers come back as plain digits.
    /// </summary>
    public static string AbbreviateNumber(long num)
    {
        var group = 0;
        if (num != 0)
        {
            var g = float.Log10((float)num) / 3f;
            group = float.IsNaN(g) ? 0 : (int)g;
        }
        if (group < 0) group = 0;
        if (group >= NumberSuffixes.Length) group = NumberSuffixes.Length - 1;
        var value = (float)num / float.Pow(10f, group * 3);
        return value.ToString("0.#", CultureInfo.CurrentCulture) + NumberSuffixes[group];
    }

    /// <summary>Forgets the class-level state (tests start from a clean slate).</summary>
    internal static void ResetStatics()
    {
        isSlowMotion = false;
        WaitDictionary.Clear();
    }
}
