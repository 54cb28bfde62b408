/*
 * Tests how TweenSystem lives inside a World: it is added on first use, steps after component
 * updates, loses its tweens on a scene load, and allocates nothing once running. The static tween
 * calls create the tweens, the fixture's ticks advance them, and ActiveCount shows what the system
 * still holds.
 */
using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
// Here "Tweens" names this test namespace, so the entry points go by an alias.
using TweenLib = Tapforge.Engine.Tweens.Tweens;

namespace Tapforge.Engine.Tests.Tweens;

[Collection("World")]
public sealed class TweenSystemTests : TweenFixture
{
    [Fact]
    public void Of_AddsTheSystemOnceWhenMissing()
    {
        Assert.Null(world.GetSystem<TweenSystem>());
        var a = TweenSystem.Of(world);
        var b = TweenSystem.Of(world);
        Assert.Same(a, b);
        Assert.Same(a, world.GetSystem<TweenSystem>());
    }

    /// <summary>
    /// The kept object survives the load but its tween does not, so tweens end with the scene
    /// whatever their target. The sequence covers nested tweens, whose callbacks must stay silent
    /// too.
    /// </summary>
    [Fact]
    public void SceneUnload_KillsEveryTweenWithoutCallbacks()
    {
        var kept = new SceneObject("kept");
        kept.KeepAcrossLoads();
        var callbacks = 0;
        float v = 0f;
        var plain = TweenLib.To(() => v, x => v = x, 1f, 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var onKept = TweenLib.Move(kept.Transform, Vector3.One, 1f).OnKill(() => callbacks++);
        var seq = TweenLib.Sequence().Append(TweenLib.To(() => v, x => v = x, 2f, 1f).OnKill(() => callbacks++));
        // LoadScene(0) takes an index into this list, so the list must be set first.
        world.SetBuildList(new[] { new SceneDefinition("next", _ => { }) });
        Tick(5);
        world.LoadScene(0);
        Tick(5);
        Assert.False(plain.IsActive);
        Assert.False(onKept.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, TweenSystem.Of(world).ActiveCount);
    }

    [Fact]
    public void Tick_RunsTweensAfterComponentUpdates()
    {
        var o = new SceneObject("o");
        var probe = o.AddComponent<Probe>();
        TweenLib.MoveX(o.Transform, 1f, 1f).SetEase(Ease.Linear);
        Tick(30);
        // The component saw last frame's value: tweens step after Update.
        Assert.Equal(29f / 60f, probe.SeenX, 3);
        // After 30 of 60 linear frames X is 0.5, while the probe still holds 29/60, about 0.483.
        Assert.Equal(0.5f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void Tick_ManyLoopingTweens_AllocatesNothingAfterWarmUp()
    {
        var values = new float[50];
        var colour = Color.White;
        var steps = 0;
        for (var i = 0; i < 50; i++)
        {
            var o = new SceneObject("o" + i);
            var t = o.Transform;
            TweenLib.Move(t, new Vector3(i, 1f, 2f), 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            TweenLib.Scale(t, 1.1f, 0.3f).SetLoops(-1, LoopType.Incremental).SetRelative();
            TweenLib.Rotate(t, new Vector3(0f, 90f, 0f), 0.7f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack);
            TweenLib.Rotate(t, new Vector3(0f, 360f, 0f), 90f, RotationMode.Full).SetSpeedBased().SetLoops(-1);
            // Lambdas share the one loop variable, which is 50 when the loop ends. The copy gives
            // each tween its own index; using i would read past the array.
            var k = i;
            TweenLib.To(() => values[k], x => values[k] = x, 1f, 0.25f).SetLoops(-1).SetEase(Ease.OutBounce).SetUpdate(true);
            TweenLib.PunchScale(t, new Vector3(0.2f), 0.4f, 5, 0.5f).SetLoops(-1);
            TweenLib.ShakePosition(t, 0.6f, 0.3f).SetLoops(-1);
        }
        TweenLib.To(() => colour, c => colour = c, Color.Red, 0.2f).SetLoops(-1, LoopType.Yoyo);
        var seq = TweenLib.Sequence()
            .Append(TweenLib.To(() => values[0], x => values[0] = x, 3f, 0.3f))
            .Join(TweenLib.To(() => values[1], x => values[1] = x, 3f, 0.2f).SetEase(t => t * t))
            .AppendInterval(0.1f)
            .AppendCallback(() => steps++);
        seq.SetLoops(-1);
        // 10,120 frames last about 169 seconds, so this delay is still waiting when the tweens are
        // counted.
        TweenLib.Delay(1000f, () => { });

        // The first 120 frames, 2 seconds, let one-time allocations happen before measuring
        // starts.
        Tick(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(10_000);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // One sequence loop takes 0.3 + 0.1 = 0.4 seconds, so about 420 fit in the run. This shows
        // that the loops really ran while nothing was allocated.
        Assert.True(steps > 100);
        // Seven tweens on each of 50 objects, plus the colour tween, the sequence and the delay,
        // make 353. The two tweens inside the sequence are not counted separately.
        Assert.Equal(50 * 7 + 3, TweenSystem.Of(world).ActiveCount);
    }

    private sealed class Probe : Component
    {
        public float SeenX { get; private set; }

        /// <summary>
        /// Records the position as it stands during Update, which lets the test tell whether tweens
        /// step before or after it.
        /// </summary>
        protected internal override void Update() => SeenX = Transform.Position.X;
    }
}
