using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Powers;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;
using SkillType = Flickfall.Game.Progress.PlayerSkills.SkillType;

namespace Flickfall.Game.Tests.Core;

/// <summary>
/// A steady frame, in a battle or on any screen, makes no garbage of the game's or the host's: only the physics
/// engine's own queries allocate. The bytes are counted on the test's own thread, so tests running beside it do
/// not count.
/// </summary>
public class SteadyFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the shield, the last wind and the timing ring bought; five frost orbs and the slow zone
    public void A_battle_frame_with_the_finger_aiming_allocates_nothing_outside_the_physics_engine(bool everyDefence)
    {
        using var game = new TestGame(seed: 5);
        game.Sound.KeepCalls = false;   // the test's record of sound calls would grow with them
        if (everyDefence)
        {
            SaveSystem.SavePlayerData(
                new SaveContext(game.DataDirectory, new HostLog()),
                new PlayerSkills { unlockedSkillTypeList = [SkillType.Warudo, SkillType.Shield, SkillType.Lastwind, SkillType.QTE] });
        }

        var host = game.Host;
        host.Scenes.LoadSceneNow(GameScenes.Main);
        host.Scenes.FindComponent<MessengerHolder>()!.StartBattle();
        if (everyDefence)
        {
            TakeDefenceCards(game);
        }

        game.Step(420);
        Assert.NotNull(host.Scenes.FindWithTag(Meteor.Tag));
        if (everyDefence)
        {
            Assert.Equal(Orbit.MaxOrbs, host.Scenes.FindComponent<Orbit>()!.OrbLV);
            Assert.True(host.Scenes.FindComponent<Shield>()!.IsActiveAndEnabled);
        }

        // No more copies from here: building them is spawning, measured on its own.
        host.Scenes.FindWithTag(MeteorSpawn.Tag)!.SetActive(false);
        var from = new Vector2(960, 300);
        game.Input.Press(from);
        game.Step(30);
        Assert.True(host.Time.TimeScale < 1f, "the held finger slows time");

        // Aiming, under slowed time: the drag swings to and fro; the score on screen counts up to an award.
        host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>().bumpScore += 2000;
        var counter = host.Scenes.FindComponent<ScoreCounter>()!;
        var shownBefore = counter.shown;
        AssertNoGarbage(game, "the battle", i => game.Input.MoveTo(from + new Vector2(200f * MathF.Sin(i * 0.1f), -120f)));
        Assert.NotEqual(shownBefore, counter.shown);
    }

    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.SkillTree)]
    [InlineData(GameScenes.Tutorial)]
    [InlineData(GameScenes.Main)]   // the home state, before the battle
    public void A_screen_with_the_pointer_wandering_allocates_nothing_outside_the_physics_engine(string scene)
    {
        using var game = new TestGame(seed: 5, scene: scene);
        game.Sound.KeepCalls = false;
        game.Step(300);
        AssertNoGarbage(game, scene, i => game.Input.MoveTo(new Vector2(960f + (600f * MathF.Sin(i * 0.05f)), 540f + (300f * MathF.Cos(i * 0.07f)))));
    }

    /// <summary>Runs frames, the input set before each, and fails on any byte allocated outside the engine's steps.</summary>
    private static void AssertNoGarbage(TestGame game, string what, Action<int> beforeFrame)
    {
        const int frames = 120;
        var physics = game.Host.Physics;
        var engineBefore = physics.EngineAllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            beforeFrame(i);
            game.Step();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var ours = allocated - (physics.EngineAllocatedBytes - engineBefore);
        Assert.True(ours == 0, $"{ours} bytes allocated outside the physics engine in {frames} frames of {what}.");
    }

    private static void TakeDefenceCards(TestGame game)
    {
        var orb = game.Host.Scenes.FindWithTag("Player")!;
        foreach (var entry in game.Host.Scenes.FindComponent<PowerManager>()!.abilityTables)
        {
            var cards = entry.ability switch
            {
                FrostOrbUP => Orbit.MaxOrbs,
                SlowZoneUP => 1,
                _ => 0,
            };
            entry.ability.Initialized(orb);
            for (var i = 0; i < cards; i++)
            {
                entry.ability.Apply();
            }
        }
    }
}
