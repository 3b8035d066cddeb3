/*
 * Spawns a pooled template, freezes and blows up the copy, then spawns the template again and
 * checks that the very same object returns as it was first built. Pick turns a row's name into a
 * template of the arena, and Meteors gathers the Meteor components to damage and later inspect.
 * Names and Active flatten the copy's tree in the same parent-first order, so lists taken before
 * and after compare position by position. Those lists must be taken before any damage, and the
 * first copy must be gone before the second spawn.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Powers;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Meteors;

/// <summary>The meteors, variants and coins come back from their pool as they were built, whatever their last life was.</summary>
public class PooledCopyTests
{
    /// <summary>
    /// "Coin" is not listed and lands in the default arm, as would any other unknown name, so a new
    /// kind needs its own arm as well as its row.
    /// </summary>
    private static Template Pick(ArcadeScene arena, string name) => name switch
    {
        "Regular" => arena.Basic.Regular,
        "Heavy" => arena.Basic.Heavy,
        "Fast" => arena.Basic.Fast,
        "Power" => arena.Basic.Power,
        "Goo" => arena.Variants.Goo,
        "Jumbo" => arena.Variants.Jumbo,
        "Split" => arena.Variants.Split,
        "Mini" => arena.Variants.Mini,
        "Twin" => arena.Variants.Twin,
        _ => arena.Coins.coin!,
    };

    [Theory]
    [InlineData("Regular")]
    [InlineData("Heavy")]
    [InlineData("Fast")]
    [InlineData("Power")]
    [InlineData("Goo")]
    [InlineData("Jumbo")]
    [InlineData("Split")]
    [InlineData("Mini")]
    [InlineData("Twin")]
    [InlineData("Coin")]
    public void A_copy_that_was_frosted_armed_and_blown_up_comes_back_as_built(string kind)
    {
        using var arena = new ArcadeScene();
        var template = Pick(arena, kind);
        Assert.True(template.Pooled);
        var first = arena.Spawn(template, new Vector2(0f, 4f), new Vector2(0.5f, -0.5f));
        var bornNames = Names(first);
        var bornActive = Active(first);
        // A copy with no Meteor in its tree gives an empty list, so this loop and the one after
        // the respawn simply do nothing.
        foreach (var meteor in Meteors(first))
        {
            meteor.Frosted(0.5f, 10f);
            if (meteor.explodeState != null)
            {
                ArcadeScene.Arm(meteor.GameObject);
            }
        }

        arena.Steps(200);   // the fuse, the blast and its linger
        // A copy that blew up may already be gone by now, so only one that still exists is
        // destroyed by hand.
        if (first.Exists)
        {
            first.Destroy();
        }

        arena.Steps(2);
        var second = arena.Spawn(template, new Vector2(3f, 2f));

        // Being the same reference proves the pool was used; a freshly built copy would pass the
        // checks below without showing that anything was reset.
        Assert.Same(first, second);
        Assert.True(second.Exists && second.ActiveInHierarchy);
        Assert.Equal(bornNames, Names(second));
        Assert.Equal(bornActive, Active(second));
        foreach (var meteor in Meteors(second))
        {
            Assert.Equal(1f, meteor.timeScale);
            Assert.False(meteor.isFrosted || meteor.playerBumped);
            Assert.True(meteor.Enabled && meteor.tr.Enabled);
            Assert.False(meteor.frostMask!.ActiveSelf);
            var fuse = meteor.explodeState?.GetComponent<ExplosionCountdown>();
            Assert.False(fuse?.isExploded ?? false);
            // With no explodeState both sides are the meteor's own object and the check holds
            // trivially; otherwise the state must hang under its meteor again.
            Assert.Same(meteor.GameObject, meteor.explodeState?.Parent ?? meteor.GameObject);
        }

        var body = second.GetComponent<RigidBody>();
        if (body != null)
        {
            // Mass is compared with the template's own value, since the kinds need not share one.
            Assert.Equal(template.Inspect(static t => t.GetComponent<RigidBody>()!.Mass), body.Mass, 4);
        }

        var trail = second.GetComponentInChildren<TrailRenderer>();
        Assert.True(trail == null || trail.PointCount <= 1);   // no ghost of the last life's path
        var coin = second.GetComponent<CoinDrop>();
        Assert.True(coin == null || !coin.cc!.Enabled);   // out of reach again until it drifts into the atmosphere
    }

    private static List<Meteor> Meteors(SceneObject root)
    {
        var found = new List<Meteor>();
        // Inactive children are included, so a Meteor on a part that starts switched off is
        // damaged and checked too.
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    private static List<string> Names(SceneObject root)
    {
        var names = new List<string> { root.Name };
        foreach (var child in root.Children)
        {
            names.AddRange(Names(child));
        }

        return names;
    }

    private static List<bool> Active(SceneObject root)
    {
        var flags = new List<bool> { root.ActiveSelf };
        foreach (var child in root.Children)
        {
            flags.AddRange(Active(child));
        }

        return flags;
    }
}
