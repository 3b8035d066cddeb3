/*
 * Exercises the shrinking ring that turns a well-timed release into a critical flick, from the
 * purchase of the skill to the exact edges of its window. Parts collects the components, HoldUntil
 * presses and steps until the ring reaches a wanted state, and Release lets go and steps once so
 * the game acts on it. The tests compare the ring's elapsed time t with the two bounds in
 * qteRange, then read isCritical and the last force. The drag is kept short in the timed holds, so
 * a strong push can only come from the critical.
 */
using System.Numerics;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Tests.Support;
using SkillType = Flickfall.Game.Progress.PlayerSkills.SkillType;

namespace Flickfall.Game.Tests.Player;

public sealed class CriticalRingTests
{
    private static readonly Vector2 Touch = new(900, 500);

    private static (PlayerControl Pc, QTERing Ring, PlayerSpeed Speed) Parts(ArcadeScene a)
    {
        var pc = a.Orb.RequireComponent<PlayerControl>();
        return (pc, pc.qte!, a.Orb.RequireComponent<PlayerSpeed>());
    }

    /// <summary>Holds the finger until the ring's elapsed time passes a point (or the frame budget runs out).</summary>
    private static void HoldUntil(ArcadeScene a, Func<bool> condition)
    {
        a.Game.Input.Press(Touch);
        // The condition is tested before each step, so one that already holds costs no frame.
        // After 2000 frames the loop gives up without failing, and it is the caller's asserts that
        // report a state never reached.
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            a.Game.Step();
        }

        a.Game.Input.MoveTo(Touch + new Vector2(8, 0));   // a short drag: an ordinary flick would be weak
        a.Game.Step();
    }

    private static void Release(ArcadeScene a)
    {
        a.Game.Input.Release();
        a.Game.Step();
    }

    [Fact]
    public void Bought_in_the_tree_the_ring_shrinks_while_held_and_a_release_in_its_window_is_a_full_critical_flick()
    {
        using var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.QTE]);
        var (pc, ring, speed) = Parts(a);
        Assert.False(ring.GameObject.ActiveSelf);
        var middle = (ring.qteRange[0] + ring.qteRange[1]) / 2f;

        a.Game.Input.Press(Touch);
        a.Game.Step();
        // One frame after the press the ring has not started; it needs a longer hold, which is
        // also why the quick tap at the end stays ordinary.
        Assert.False(ring.isScaling);   // not a hold yet
        // The target is a quarter of the way into the window: half of the distance from its start
        // to its middle. Two more frames pass before the release is handled, for the short drag
        // and for the release itself, and the early target leaves room for them.
        HoldUntil(a, () => ring.t > ring.qteRange[0] + ((middle - ring.qteRange[0]) / 2f));
        Assert.True(ring.GameObject.ActiveSelf);
        Assert.True(ring.GameObject.LocalScale.X < ring.scaleSize[0] && ring.GameObject.LocalScale.X > ring.scaleSize[1]);
        Release(a);

        Assert.True(pc.isCritical);
        Assert.False(ring.GameObject.ActiveSelf);
        // The drag was 8 pixels, yet the force is built from the full maxSpeed times 1.5, then
        // flickMult and the orb's mass.
        Assert.Equal(speed.maxSpeed * 1.5f * speed.flickMult * a.OrbBody.Mass, speed.LastForce.Length(), 1);
        Assert.True(ring.criticalPrtcl!.IsPlaying && ring.cirticalSprk!.IsPlaying);
        Assert.Equal(1f, ring.playerMat!.GetFloat(AnimationManager.FlashProperty));

        // A quick tap right after starts no ring, so it cannot inherit the critical.
        a.Game.Flick(Touch, Touch + new Vector2(8, 0), dragFrames: 0);
        Assert.False(pc.isCritical);
    }

    [Fact]
    public void A_critical_flick_from_a_short_drag_is_half_again_as_strong_as_an_ordinary_full_drag()
    {
        using var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.QTE]);
        var (pc, ring, speed) = Parts(a);

        a.Game.Flick(Touch, Touch + new Vector2(-900, 0), dragFrames: 1);   // far past a full drag, let go at once
        Assert.False(pc.isCritical);
        // The ordinary force is saved now, because the next flick overwrites LastForce.
        var ordinary = speed.LastForce.Length();
        a.ParkOrb();
        a.Game.Step(30);

        var middle = (ring.qteRange[0] + ring.qteRange[1]) / 2f;
        HoldUntil(a, () => ring.isScaling && ring.t > middle);
        Release(a);

        Assert.True(pc.isCritical);
        // Both flicks share flickMult and mass, so these cancel in the ratio and only the
        // critical's factor of 1.5 is left.
        Assert.Equal(1.5f, speed.LastForce.Length() / ordinary, 3);
    }

    [Fact]
    public void A_hold_longer_than_the_ring_hides_it_and_the_release_is_ordinary()
    {
        using var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.QTE]);
        var (pc, ring, speed) = Parts(a);

        // Two waits are needed: isScaling is also false before the ring starts, so waiting
        // straight for the end would stop at once. The second call presses again with no release
        // between, so the hold goes on.
        HoldUntil(a, () => ring.isScaling);
        HoldUntil(a, () => !ring.isScaling);
        Assert.False(ring.GameObject.ActiveSelf);
        Release(a);

        Assert.False(pc.isCritical);
        Assert.True(speed.LastForce.Length() < speed.maxSpeed * speed.flickMult);
    }

    [Fact]
    public void Without_the_skill_no_ring_shows_and_no_flick_is_critical()
    {
        using var a = new ArcadeScene(bought: SkillType.Shield);
        var (pc, ring, _) = Parts(a);
        var shown = false;

        a.Game.Input.Press(Touch);
        for (var i = 0; i < 300; i++)
        {
            a.Game.Step();
            // The flag gathers over the whole hold, so a ring seen for a single frame out of 300
            // is enough to fail the test.
            shown |= ring.GameObject.ActiveSelf;
        }

        Release(a);

        Assert.False(shown);
        Assert.False(pc.isCritical);
        Assert.False(pc.isQTE);
    }

    // The window is open strictly inside its bounds.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.001f, true)]
    [InlineData(-0.001f, false)]
    public void The_window_excludes_its_bounds(float offset, bool critical)
    {
        using var a = new ArcadeScene(bought: [SkillType.Shield, SkillType.QTE]);
        var ring = Parts(a).Ring;

        // The sign makes a positive offset point into the window from either end. With 0.001 the
        // times are start + 0.001 and end - 0.001, both critical; with -0.001 both fall outside,
        // and with 0 they sit on the bounds, which do not count.
        foreach (var (bound, inward) in new[] { (ring.qteRange[0], 1f), (ring.qteRange[1], -1f) })
        {
            ring.QTEStart();
            // The time is set by hand after QTEStart, since stepping frames could not hit a bound
            // exactly.
            ring.t = bound + (offset * inward);
            Assert.Equal(critical, ring.QTEResult());
        }
    }
}
