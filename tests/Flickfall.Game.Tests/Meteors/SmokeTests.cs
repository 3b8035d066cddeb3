/*
 * Plays the main scene from its home state and checks the chain as a whole: the battle starts,
 * meteors appear and the run can end. The first test starts the battle with a real flick at the
 * messenger, the second calls StartBattle directly. Both step until the scene shows what they wait
 * for, with a limit on the steps.
 */
using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Meteors;

public class SmokeTests
{
    [Fact]
    public void Striking_the_messenger_starts_the_battle_and_an_unguarded_base_ends_the_run()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step(5);
        var list = new List<SceneObject>();
        game.Host.Scenes.FindAllWithTag(Meteor.Tag, list);
        Assert.Empty(list);   // the home state holds the spawner back
        Assert.Equal("Home", game.Sound.StateOf("CombatPhase"));

        game.Flick(new Vector2(960, 400), new Vector2(960, 200));   // drag down: the orb flies up into the messenger
        var seen = 0;
        // At 60 steps a second this allows 40 s for the base to fall; if it still stands then, the
        // phase check after the loop fails.
        for (var i = 0; i < 60 * 40 && game.Sound.StateOf("CombatPhase") != "None"; i++)
        {
            game.Step();
            // Emptied each step, so that seen holds the most meteors present at one time and not a
            // running total.
            list.Clear();
            game.Host.Scenes.FindAllWithTag(Meteor.Tag, list);
            seen = Math.Max(seen, list.Count);
        }

        Assert.Contains("Play Combat Music.", game.Log.Plain);
        Assert.True(seen >= 2, $"at most {seen} meteors at once");
        Assert.Equal("None", game.Sound.StateOf("CombatPhase"));
        Assert.Contains(game.Log.Plain, l => l.StartsWith("Now Spawning: Intro_", StringComparison.Ordinal));
    }
}

public class MeteorLookTests
{
    [Fact]
    public void Spawned_meteors_share_the_material_that_slowed_time_freezes()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        game.Step();
        game.Host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        var list = new List<SceneObject>();
        for (var i = 0; i < 600 && list.Count == 0; i++)
        {
            game.Step();
            game.Host.Scenes.FindAllWithTag(Meteor.Tag, list);
        }

        var rock = list[0].FindChild("Rock")!.GetComponent<Flickfall.Host.Drawing.SpriteRenderer>()!;
        var refManager = RefManager.Find(game.Host.Scenes)!;
        // The same object is required, not an equal one: a renderer with its own copy would miss a
        // change made to the shared material.
        Assert.Same(refManager.bg!.meteorMat, rock.Material);
    }
}
