/*
 * Covers the pool that recyclable tweens and sequences return to when they finish, are killed or
 * lose their node. The tests mark a tween with SetRecyclable, end it in one of those ways, and
 * watch Tweens.FreeCount and object identity to see it reused by the next request. Two rules
 * matter: a reused object carries nothing over from its former use, and an unmarked top-level
 * tween never enters the pool, so callers may keep a handle to it. A tween inside a recyclable
 * sequence is pooled along with it.
 */
using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Engine.Tests;

public class TweenRecyclingTests
{
    private static (Stage Stage, Node Node) Scene()
    {
        var stage = new Stage { MaxFrameTime = 1f };
        return (stage, stage.Root.AddChild(new Node("n")));
    }

    /// <summary>
    /// Runs the same checks for both ways of ending: a kill during the first cycle and a natural
    /// finish after two.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_recyclable_sequence_comes_back_as_new_with_nothing_of_its_old_owner(bool killed)
    {
        var (stage, node) = Scene();
        var oldCalls = new List<string>();
        Sequence first = stage.Tweens.Sequence().SetRecyclable()
            .Append(node.LocalMoveXTo(100f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).OnComplete(() => oldCalls.Add("move")))
            .AppendCallback(() => oldCalls.Add("callback"))
            .OnComplete(() => oldCalls.Add("complete"))
            .OnKill(() => oldCalls.Add("kill"));
        first.SetLoops(2);
        if (killed)
        {
            stage.Tick(0.15f);
            first.Kill();
        }
        // One second is more than both cycles need. Two objects become free: the sequence and the
        // move inside it, which was never marked itself.
        for (int i = 0; i < 10; i++) stage.Tick(0.1f);
        Assert.Equal(2, stage.Tweens.FreeCount);
        // A copy, so that any old callback fired by the reused objects shows up as a difference at
        // the end.
        var before = oldCalls.ToArray();
        // A stale handle of the pooled sequence is inert: it cannot kill what comes out of the pool next.
        Assert.False(first.IsActive);
        first.Kill();
        first.Complete();

        // The same two objects, set up afresh: defaults back, old callbacks and entries gone.
        node.LocalPosition = Vector2.Zero;
        Sequence second = stage.Tweens.Sequence().SetRecyclable();
        PropertyTween move = node.LocalMoveYTo(50f, 0.5f);
        Assert.Same(first, second);
        // The former use had set Linear, so seeing the default again proves that the setting was
        // cleared.
        Assert.Equal(Ease.OutQuad, move.Ease);
        Assert.Equal((1, 0f, 0f), (second.Loops, second.Delay, second.Duration));
        Assert.True(second.IsActive);
        second.Append(move.SetEase(Ease.Linear));
        Assert.Equal(0, stage.Tweens.FreeCount);
        stage.Tick(0.25f);
        // Halfway through 0.5 s the new Y move stands at 25, and X stays 0: the old X move is
        // gone.
        Assert.Equal(new Vector2(0f, 25f), node.LocalPosition);
        for (int i = 0; i < 5; i++) stage.Tick(0.1f);
        Assert.Equal(new Vector2(0f, 50f), node.LocalPosition);
        Assert.Equal(before, oldCalls);
        // A natural finish logs both cycles and then one completion, with no kill; a kill logs
        // nothing else.
        Assert.Equal(killed ? ["kill"] : new[] { "move", "callback", "move", "callback", "complete" }, before);
    }

    [Fact]
    public void Killed_by_their_node_outside_an_update_the_recyclable_tweens_are_reused_at_once_and_a_kill_in_a_completion_is_safe()
    {
        var (stage, node) = Scene();
        var other = stage.Root.AddChild(new Node("other"));
        var old = new HashSet<Tween>
        {
            node.FadeTo(0f, 1f).SetRecyclable(),
            node.LocalMoveYTo(10f, 1f).SetRecyclable(),
            // Killing the node's tweens from its completion kills again inside the first kill's walk.
            other.ScaleTo(2f, 1f).SetTarget(node).SetRecyclable().OnKill(() => other.KillTweens()),
            other.FadeTo(0f, 1f).SetRecyclable(),
        };
        stage.Tick(0.1f);
        Assert.Equal(0, stage.Tweens.FreeCount);

        // Counts the two tweens on the node and the one retargeted to it. The fourth, ended by the
        // kill callback, is not in this number but does reach the pool.
        Assert.Equal(3, node.KillTweens());

        // Started again in the same frame (a toast shown again): the killed ones, not new ones.
        Assert.Equal(4, stage.Tweens.FreeCount);
        // The last two are not marked recyclable: the mark decides whether a tween goes back, not
        // whether it may come from the pool.
        PropertyTween[] again = [node.LocalMoveYTo(20f, 1f).SetRecyclable(), node.FadeTo(0f, 1f).SetRecyclable(), other.ScaleTo(2f, 1f), other.FadeTo(1f, 1f)];
        Assert.All(again, t => Assert.Contains(t, old));
        Assert.Equal(0, stage.Tweens.FreeCount);
        for (int i = 0; i < 11; i++) stage.Tick(0.1f);
        Assert.Equal(20f, node.LocalPosition.Y, 3);
    }

    [Fact]
    public void Tweens_not_marked_recyclable_are_never_reused_so_a_kept_handle_stays_inert()
    {
        var (stage, node) = Scene();
        PropertyTween kept = node.ScaleTo(2f, 0.1f);
        Sequence keptSequence = stage.Tweens.Sequence().Append(node.FadeTo(0f, 0.1f));
        for (int i = 0; i < 3; i++) stage.Tick(0.1f);
        // Both have finished by now, yet neither is offered for reuse.
        Assert.Equal(0, stage.Tweens.FreeCount);

        PropertyTween fresh = node.ScaleTo(3f, 0.5f);
        Assert.NotSame(kept, fresh);
        Assert.NotSame(keptSequence, stage.Tweens.Sequence());
        // The old owner kills its finished tween: nothing happens to the new one.
        kept.Kill();
        keptSequence.Kill();
        Assert.True(fresh.IsActive);
    }

    /// <summary>
    /// Destroying the node ends its tween without completion or kill callbacks, and the tween still
    /// goes back to the pool by the next tick.
    /// </summary>
    [Fact]
    public void A_recyclable_tween_whose_node_is_destroyed_is_recycled_without_its_callbacks()
    {
        var (stage, node) = Scene();
        bool called = false;
        node.LocalMoveXTo(10f, 1f).SetRecyclable().OnComplete(() => called = true).OnKill(() => called = true);
        stage.Tick(0.1f);
        node.Destroy();
        stage.Tick(0.1f);
        Assert.False(called);
        Assert.Equal(1, stage.Tweens.FreeCount);
    }

    [Fact]
    public void Only_a_top_level_tween_can_be_marked_recyclable()
    {
        var (stage, node) = Scene();
        PropertyTween inner = node.FadeTo(0f, 0.1f);
        stage.Tweens.Sequence().Append(inner);
        // An appended tween belongs to its sequence and is released with it, so it cannot have a
        // recycling mark of its own.
        Assert.Throws<InvalidOperationException>(() => inner.SetRecyclable());
    }
}
