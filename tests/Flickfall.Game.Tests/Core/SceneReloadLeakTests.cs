using System.Runtime.CompilerServices;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Core;

/// <summary>Nothing of a discarded game scene stays reachable from what outlives it (the host, the kept save manager).</summary>
public class SceneReloadLeakTests
{
    [Fact]
    public void A_discarded_scene_is_collected_after_runs_and_restarts()
    {
        using var game = new TestGame(seed: 3, scene: GameScenes.Main);
        game.Sound.KeepCalls = false;   // the test's own record of sound calls would keep every scene
        game.Step();
        var firstScene = PlayOneRunAndRestart(game);
        for (var run = 0; run < 3; run++)
        {
            PlayOneRunAndRestart(game);
        }

        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

        var survivors = new List<string>();
        foreach (var (name, reference) in firstScene)
        {
            if (reference.IsAlive)
            {
                survivors.Add(name);
            }
        }

        Assert.Empty(survivors);
    }

    /// <summary>
    /// Plays the scene that is open from the battle through the results to a restart; returns weak references to
    /// its parts. Not inlined, so no strong reference of the caller's frame keeps them.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Reference)> PlayOneRunAndRestart(TestGame game)
    {
        var scenes = game.Host.Scenes;
        var gm = scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        scenes.FindComponent<MessengerHolder>()!.StartBattle();
        game.Step(240);
        var parts = new List<(string, WeakReference)>
        {
            ("game manager", new WeakReference(gm)),
            ("game manager's object", new WeakReference(gm.GameObject)),
            ("spawner", new WeakReference(scenes.FindWithTag(MeteorSpawn.Tag)!)),
            ("orb", new WeakReference(scenes.FindWithTag("Player")!)),
        };
        var meteor = scenes.FindWithTag(Meteor.Tag);
        if (meteor != null)
        {
            parts.Add(("a meteor", new WeakReference(meteor)));
        }

        gm.GameOver();
        game.Step(400);
        gm.ShowResults();
        game.Step(30);
        gm.AskForContinue();
        game.Step();
        gm.continueObj!.RequireComponent<ContinueMenu>().RestartNow();
        game.Step(3);
        Assert.NotSame(gm, scenes.FindWithTag(GameManager.Tag)!.GetComponent<GameManager>());
        return parts;
    }
}
