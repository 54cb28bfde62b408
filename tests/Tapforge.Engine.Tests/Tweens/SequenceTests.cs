/*
 * Checks how tweens, delays, callbacks and nested sequences are laid out and played on a Sequence
 * timeline. A typical test builds a sequence from Linear helpers that write into the slots of _v,
 * moves time on with Tick or TickSeconds from TweenFixture, then reads the slots. Because the
 * easing is linear, a slot's value is the share of its tween that has played, so expected numbers
 * follow from start time and duration. Other tests move scene objects, to cover targets that are
 * killed or destroyed while in a sequence.
 */
using System.Numerics;
using Tapforge.Engine.Scene;
using Tapforge.Engine.Tweens;
// Here "Tweens" names this test namespace, so the entry points go by an alias.
using TweenLib = Tapforge.Engine.Tweens.Tweens;

namespace Tapforge.Engine.Tests.Tweens;

[Collection("World")]
public sealed class SequenceTests : TweenFixture
{
    /// <summary>
    /// Each test case gets a new instance, so the slots start at 0, and each tween in a test uses
    /// its own slot.
    /// </summary>
    private readonly float[] _v = new float[4];

    /// <summary>
    /// Takes slot i to 1 at constant speed: from 0, half the duration gives 0.5. The tween plays on
    /// its own unless a sequence takes it in.
    /// </summary>
    private Tween Linear(int i, float duration) =>
        TweenLib.To(() => _v[i], x => _v[i] = x, 1f, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsert_PlaceTweensOnTheTimeline()
    {
        var completed = 0;
        var c = Linear(2, 1f);
        var seq = TweenLib.Sequence()
            .Append(Linear(0, 1f))      // 0..1
            .Join(Linear(1, 0.5f))      // 0..0.5, with the one before
            .Append(c)                  // 1..2
            .Insert(0.25f, Linear(3, 0.5f)); // 0.25..0.75
        seq.OnComplete(() => completed++);
        // The length is the latest end on the timeline, 2, and not the sum of the durations, which
        // would be 3.
        Assert.Equal(2f, seq.Duration);

        // At 0.5 s slot 0 is halfway, slot 1 has just ended, and slot 3, begun at 0.25, has played
        // 0.25 of its 0.5 s. The tween c waits for 1 s.
        TickSeconds(0.5f);
        Assert.Equal(0.5f, _v[0], 3);
        Assert.Equal(1f, _v[1]);
        Assert.Equal(0.5f, _v[3], 3);
        Assert.False(c.Started);
        Assert.Equal(0f, _v[2]);

        TickSeconds(1f);
        Assert.Equal(1f, _v[0]);
        Assert.Equal(1f, _v[3]);
        Assert.Equal(0.5f, _v[2], 3);
        Assert.True(seq.IsActive);

        TickSeconds(0.5f);
        Assert.Equal(1f, _v[2]);
        Assert.True(seq.IsComplete);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Append_ChildDelayAndLoops_CountInItsLength()
    {
        var next = Linear(1, 1f);
        var seq = TweenLib.Sequence()
            .Append(Linear(0, 0.5f).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo)) // 0.5 + 2 x 0.5
            .Append(next);
        // The delay counts once, not per loop: 0.5 + 2 x 0.5 = 1.5, plus 1 for the next tween.
        Assert.Equal(2.5f, seq.Duration);
        TickSeconds(1f);
        Assert.Equal(1f, _v[0], 3);
        // At 1 s the first loop peaked at 1; the yoyo loop has brought the slot back to 0 at 1.5
        // s, which is also where the next tween starts.
        TickSeconds(0.5f);
        Assert.Equal(0f, _v[0]);
        Assert.True(next.Started);
    }

    [Fact]
    public void AppendIntervalAndCallback_FireAtTheirTime()
    {
        // The callbacks record slot 0, so the values show order as well as timing: 0 means before
        // the tween, 1 means after its end.
        var calls = new List<float>();
        var seq = TweenLib.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add(_v[0]))
            .Append(Linear(0, 0.5f))
            .AppendCallback(() => calls.Add(_v[0]));
        // 29 frames of 1/60 s are about 0.483 s, just short of the interval; the 30th reaches 0.5.
        Tick(29);
        Assert.Empty(calls);
        Tick(1);
        Assert.Equal(new[] { 0f }, calls);
        TickSeconds(0.5f);
        Assert.Equal(new[] { 0f, 1f }, calls);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Children_AreDrivenOnlyByTheirSequence()
    {
        var child = Linear(0, 1f);
        var seq = TweenLib.Sequence().AppendInterval(1f).Append(child);
        TickSeconds(0.5f);
        Assert.Equal(0f, _v[0]); // not playing on its own meanwhile
        seq.Pause();
        TickSeconds(1f);
        Assert.Equal(0f, _v[0]);
        seq.Play();
        // The paused second does not count, so the sequence stands at 0.5 + 1 = 1.5 s, half a
        // second into the child.
        TickSeconds(1f);
        Assert.Equal(0.5f, _v[0], 3);
    }

    [Fact]
    public void Kill_Sequence_StopsChildrenWithoutTheirCallbacks()
    {
        var childCompleted = 0;
        var child = Linear(0, 1f).OnComplete(() => childCompleted++);
        var seq = TweenLib.Sequence().Append(child);
        TickSeconds(0.5f);
        seq.Kill();
        TickSeconds(1f);
        // Killing the sequence also ends the child, which keeps its halfway value and does not
        // report completion.
        Assert.False(child.IsActive);
        Assert.Equal(0, childCompleted);
        Assert.Equal(0.5f, _v[0], 3);
    }

    [Fact]
    public void Complete_Sequence_FinishesEveryChildAndCallbackInOrder()
    {
        var order = new List<string>();
        var seq = TweenLib.Sequence()
            .Append(Linear(0, 1f).OnComplete(() => order.Add("a")))
            .AppendCallback(() => order.Add("call"))
            .Append(Linear(1, 1f).OnComplete(() => order.Add("b")));
        seq.OnComplete(() => order.Add("seq"));
        TickSeconds(0.5f);
        // The first tween is halfway and the rest has not begun. Complete must still run each
        // remaining step in timeline order, with the sequence's own callback last.
        seq.Complete();
        Assert.Equal(new[] { "a", "call", "b", "seq" }, order);
        Assert.Equal(1f, _v[0]);
        Assert.Equal(1f, _v[1]);
    }

    [Fact]
    public void SetLoops_Restart_ReplaysChildrenFromTheirStart()
    {
        var steps = 0;
        var seq = TweenLib.Sequence().Append(Linear(0, 1f)).AppendCallback(() => steps++);
        seq.SetLoops(3);
        TickSeconds(1.5f);
        // 1.5 s is halfway through the second pass. A child that did not go back to its start
        // would still read 1.
        Assert.Equal(0.5f, _v[0], 2);
        Assert.Equal(1, steps);
        TickSeconds(1.5f);
        Assert.True(seq.IsComplete);
        Assert.Equal(3, steps);
        Assert.Equal(1f, _v[0]);
    }

    [Fact]
    public void BurstThenFly_AllJoinedStartTogether_SequenceEndsAfterLongest()
    {
        // Coin images burst out together; the sequence ends when the slowest has landed.
        var images = new SceneObject[3];
        var seq = TweenLib.Sequence();
        for (var i = 0; i < images.Length; i++)
        {
            images[i] = new SceneObject("coin" + i);
            // The durations are 0.25, 0.45 and 0.65 s, so the last image decides when the sequence
            // ends.
            var move = TweenLib.Move(images[i].Transform, new Vector3(i + 1, 0f, 0f), 0.25f + 0.2f * i).SetEase(Ease.InOutCubic);
            // The first move is appended and the others join it, which gives them all the start
            // time 0.
            if (i == 0) seq.Append(move);
            else seq.Join(move);
        }
        var done = false;
        seq.OnComplete(() => done = true);
        Tick(1);
        for (var i = 0; i < images.Length; i++) Assert.True(images[i].Transform.Position.X > 0f);
        // One frame plus 0.6 s is about 0.617 s, short of 0.65; the next 0.05 s passes it.
        TickSeconds(0.6f);
        Assert.False(done);
        TickSeconds(0.05f);
        Assert.True(done);
        Assert.Equal(3f, images[2].Transform.Position.X, 4);
    }

    [Fact]
    public void IsTweeningAndKillOf_ReachIntoSequences()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var ta = TweenLib.Move(a.Transform, Vector3.One, 1f);
        var tb = TweenLib.Move(b.Transform, Vector3.One, 1f);
        var seq = TweenLib.Sequence().Append(ta).Append(tb);
        Tick(5);
        Assert.True(TweenLib.IsTweening(a.Transform));
        Assert.True(TweenLib.IsTweening(b.Transform)); // waiting its turn still counts
        // The count is 1 because only the child that moves this target is killed; its sequence and
        // the waiting sibling live on.
        Assert.Equal(1, TweenLib.KillOf(a.Transform));
        Assert.False(TweenLib.IsTweening(a.Transform));
        Assert.True(seq.IsActive);
        TickSeconds(2f);
        Assert.Equal(Vector3.One, b.Transform.Position);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void DestroyedChildTarget_SequenceCarriesOn()
    {
        var a = new SceneObject("a");
        var done = false;
        var seq = TweenLib.Sequence()
            .Append(TweenLib.Move(a.Transform, Vector3.One, 0.5f))
            .Append(Linear(0, 0.5f));
        seq.OnComplete(() => done = true);
        Tick(5);
        // The target goes after 5 of its 30 frames. The sequence must still reach the second child
        // and complete.
        SceneObject.Destroy(a);
        TickSeconds(1f);
        Assert.True(done);
        Assert.Equal(1f, _v[0]);
    }

    [Fact]
    public void Place_StartedOrOwnedTween_IsRefused()
    {
        var running = Linear(0, 1f);
        Tick(1);
        var owned = Linear(1, 1f);
        var first = TweenLib.Sequence().Append(owned);
        // Both appends are refused, one because the tween has already started and the other
        // because another sequence owns it. The second sequence therefore stays at length 0, and
        // the first keeps its child.
        var second = TweenLib.Sequence().Append(running).Append(owned);
        Assert.Equal(0f, second.Duration);
        Assert.Equal(1f, first.Duration);
        // With the first tick this makes 60 frames, the full second of the running tween.
        Tick(59);
        Assert.True(running.IsComplete); // still played on its own
    }

    [Fact]
    public void Nested_SequenceInSequence_PlaysInTurn()
    {
        var inner = TweenLib.Sequence().Append(Linear(1, 0.5f)).Append(Linear(2, 0.5f));
        var outer = TweenLib.Sequence().Append(Linear(0, 0.5f)).Append(inner);
        // The inner sequence counts as one child of length 1, so the outer one lasts 0.5 + 1.
        Assert.Equal(1.5f, outer.Duration);
        // At 1 s the inner sequence has played 0.5 s: its first tween is done and its second is
        // only now due, still at 0.
        TickSeconds(1f);
        Assert.Equal(1f, _v[1]);
        Assert.Equal(0f, _v[2]);
        TickSeconds(0.5f);
        Assert.Equal(1f, _v[2]);
        Assert.True(outer.IsComplete);
        Assert.True(inner.IsComplete);
    }
}
