/*
 * Plays the real main scene with a bot from level 0 until level 2 begins, and checks the order of
 * phases, the bosses, the power meteor and the growing wave list. Each frame steps the game, lets
 * the bot act, clears meteors near the base and then records what it sees. The records are judged
 * only after the loop, so a run that stalls shows up as a story that stops short.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Meteors;

public class ArcadeLoopTests
{
    [Fact]
    public void A_run_goes_level_after_level_through_pinata_and_boss_the_first_level_brings_a_power_meteor_and_the_variants_join_as_the_levels_rise()
    {
        using var game = new TestGame(seed: 1, scene: GameScenes.Main);
        var scenes = game.Host.Scenes;
        var orb = scenes.FindWithTag("Player")!;
        var hq = scenes.FindWithTag("HQ")!.Position;
        var ms = scenes.FindWithTag(MeteorSpawn.Tag)!.RequireComponent<MeteorSpawn>();
        var gm = scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        game.Step();
        scenes.Find("MessengerHolder")!.RequireComponent<MessengerHolder>().StartBattle();
        var bot = new ArcadeBot(hq) { FlickInterval = 0.5f, FlickSpeed = 24f };
        var near = new List<SceneObject>();

        // What the loop went through, in order, each step written once.
        var story = new List<string>();
        // Compares with the last step only, so a phase that came back later would be written again
        // and fail the test.
        void Note(string step)
        {
            if (story.Count == 0 || story[^1] != step)
            {
                story.Add(step);
            }
        }

        var bosses = new HashSet<SceneObject>();
        var firstPowerMeteorLevel = -1;
        var mainWaves = new Dictionary<int, string[]>();
        // The limit is 54,000 frames, or 15 minutes at 60 frames a second. The frame that raises
        // the level to 2 still runs the rest of the body, which is how "level 2" enters the story.
        for (var frame = 0; frame < 60 * 60 * 15 && ms.currentLevel < 2; frame++)
        {
            game.Step();
            bot.Play(game.Host, orb);
            // An ability star the bot picks up opens the card choice, which waits for a card.
            if (gm.powerUI is { ActiveSelf: true } panel)
            {
                panel.RequireComponent<PowerChoiceUI>().CardSelected(0);
            }

            // The script guards the base, so the run's course does not hang on the bot's aim.
            near.Clear();
            scenes.FindAllWithTag(Meteor.Tag, near);
            foreach (var meteor in near)
            {
                if (Vector2.Distance(meteor.Position, hq) < 2.6f)
                {
                    meteor.Destroy();
                }
            }

            if (firstPowerMeteorLevel < 0 && scenes.Find(Content.PowerContent.PowerMeteorName) is { ActiveInHierarchy: true })
            {
                firstPowerMeteorLevel = ms.currentLevel;
            }

            var boss = scenes.FindWithTag(BossArray.Tag);
            if (boss != null)
            {
                bosses.Add(boss);
            }

            // TryAdd keeps the names seen on the first frame of each level; later frames of that
            // level change nothing.
            mainWaves.TryAdd(ms.currentLevel, [.. ms.ml!.waveList[1].meteorWaves.Select(w => w.Name)]);
            // The boss phase is tested first, so it wins if the pinata state is set in the same
            // frame.
            Note(ms.currentPhase == MeteorSpawn.Phase.BOSS ? $"boss {ms.currentLevel}" : ms.pinataState ? $"pinata {ms.currentLevel}" : $"level {ms.currentLevel}");
        }

        Assert.NotEqual("None", game.Sound.StateOf("CombatPhase"));
        Assert.Equal(["level 0", "pinata 0", "boss 0", "level 1", "pinata 1", "boss 1", "level 2"], story);
        Assert.Equal(2, bosses.Count);
        Assert.Equal(0, firstPowerMeteorLevel);

        // The main list keeps its own waves (its test wave last) and gains the variants level by level.
        var own = mainWaves[0];
        // The last wave is cut off and put back at the end, because new variants are expected just
        // before it: two at level 1, four at level 2.
        Assert.Equal([.. own[..^1], "Main_Goo", "Main_Jumbo", own[^1]], mainWaves[1]);
        Assert.Equal([.. own[..^1], "Main_Goo", "Main_Jumbo", "Main_Split", "Main_Twins", own[^1]], mainWaves[2]);
    }
}
