/*
 * Checks the tween shortcuts on transforms: which space and axes they write, how rotations choose
 * their path, how a punch settles, and how the component-level controls act. Each test makes
 * objects in a TweenWorld, starts tweens, advances time and compares the transform. Vector results
 * go through VectorAssert.Near and rotations through an angle limit, since both pass through
 * inexact arithmetic; exact equality is kept for values that must be restored or reached outright.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Engine.Tests.Tweens;

public class TransformShortcutTests
{
    [Fact]
    public void ScaleAndMoveShortcuts_ReachTheirTargets_InTheirSpaces()
    {
        using var w = new TweenWorld();
        var parent = w.Make("Parent").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2f);
        var child = w.Make("Child", parent).transform;
        var other = w.Make("Other").transform;

        child.DOScale(3f, 0.5f);
        // The parent sits at x 10 with scale 2, so world (0, 4, 0) becomes local ((0 - 10) / 2, 4
        // / 2, 0) = (-5, 2, 0). DOScale above works on the local scale and ends at 3 whatever the
        // parent's scale is.
        child.DOMove(new Vector3(0, 4, 0), 0.5f);     // world space: through the parent
        other.DOLocalMove(new Vector3(1, 2, 3), 0.5f);
        other.DOScaleY(5f, 0.5f);
        w.Run(0.5f);

        VectorAssert.Near(new Vector3(3f), child.localScale);
        VectorAssert.Near(new Vector3(0, 4, 0), child.position);
        VectorAssert.Near(new Vector3(-5, 2, 0), child.localPosition);
        VectorAssert.Near(new Vector3(1, 2, 3), other.localPosition);
        VectorAssert.Near(new Vector3(1, 5, 1), other.localScale);
    }

    [Fact]
    public void SingleAxisMove_LeavesTheOtherAxesToOthers()
    {
        using var w = new TweenWorld();
        var t = w.Make().transform;
        // Two tweens share one position. If either wrote the whole vector, it would overwrite the
        // other's axis; halfway through, both must show: 4 / 2 = 2 and -2 / 2 = -1.
        t.DOLocalMoveY(4f, 1f).SetEase(Ease.Linear);
        t.DOLocalMoveX(-2f, 1f).SetEase(Ease.Linear);
        w.Run(0.5f);
        VectorAssert.Near(new Vector3(-1, 2, 0), t.localPosition);
    }

    [Fact]
    public void FastRotation_TakesTheShortWay()
    {
        using var w = new TweenWorld();
        var t = w.Make().transform;
        t.rotation = Rotation.Euler(0, 350, 0);
        // From 350 to 10 the short way is 20 degrees through 0, so the midpoint is 0. Blending the
        // plain angles would pass through 180 instead.
        t.DORotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        w.Run(0.5f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 0), t.rotation) < 0.01f, $"at {t.eulerAngles}");
        w.Run(0.5f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 10, 0), t.rotation) < 0.01f);
    }

    [Fact]
    public void RelativeBeyond360Rotation_SpinsAFullTurn()
    {
        using var w = new TweenWorld();
        var t = w.Make().transform;
        // A full turn ends in the orientation it began with, so a shortest-path rotation would not
        // move at all. The 180 degrees at the midpoint show that the angle itself is tweened.
        t.DOLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear);
        w.Run(0.5f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 180, 0), t.localRotation) < 0.05f, $"at {t.localEulerAngles}");
        w.Run(0.5f);
        Assert.True(Rotation.Angle(Quaternion.Identity, t.localRotation) < 0.05f);
    }

    [Fact]
    public void PunchScale_SwingsAwayAndSettlesOnTheStart()
    {
        using var w = new TweenWorld();
        var t = w.Make().transform;
        t.localScale = new Vector3(2f);
        t.DOPunchScale(new Vector3(0.5f), 1f, vibrato: 4);
        float most = 0f;
        // Seven of the eight frames in the 1 s punch are sampled for the largest swing. The eighth
        // is left out because it must land exactly on the start value.
        for (int i = 0; i < 7; i++)
        {
            w.host.Step();
            most = MathF.Max(most, MathF.Abs(t.localScale.X - 2f));
        }
        Assert.True(most > 0.1f, "the punch should move the scale");
        Assert.True(most <= 0.5f, "the punch should not go beyond its size");
        w.host.Step();
        Assert.Equal(new Vector3(2f), t.localScale);
    }

    [Fact]
    public void ComponentControls_ActOnTheTransformsTweens()
    {
        using var w = new TweenWorld();
        var t = w.Make().transform;
        t.DOScale(2f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        w.Run(0.5f);
        // The control returns how many tweens it reached. The next half second must then leave the
        // scale at 1.5.
        Assert.Equal(1, t.DOPause());
        w.Run(0.5f);
        Assert.Equal(1.5f, t.localScale.X, 4);
        // Playing backwards also releases the pause: the 0.5 s already played is run back to the
        // start.
        t.DOPlayBackwards();
        w.Run(0.5f);
        Assert.Equal(1f, t.localScale.X, 4);
        // DOComplete and DORewind take effect at once, with no frame in between.
        t.DOComplete();
        Assert.Equal(2f, t.localScale.X);
        t.DORewind();
        Assert.Equal(1f, t.localScale.X);
        // The tween still exists because auto-kill is off, but after the rewind it is not playing,
        // so the two queries differ.
        Assert.True(Tweening.IsTweening(t));
        Assert.False(Tweening.IsTweening(t, alsoCheckIfIsPlaying: true));
    }
}
