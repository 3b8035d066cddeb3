/*
 * Plays the real main scene with no input, to show that a fortified progress meter saves the run
 * exactly once. The seed is fixed, the battle is started by hand and one award fortifies the
 * meter; then the game is stepped until a meteor breaks it, and on until the next one ends the
 * run.
 */
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Combo;

public class FortifiedRunTests
{
    [Fact]
    public void A_fortified_meter_absorbs_the_first_meteor_at_the_base_and_the_run_goes_on_until_the_next()
    {
        using var game = new TestGame(seed: 5, scene: GameScenes.Main);
        var scenes = game.Host.Scenes;
        var style = scenes.FindWithTag("Player")!.RequireComponent<StyleSystem>();
        var gm = scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        var death = gm.GameObject.RequireComponent<GameOverAnimation>();
        game.Step();
        scenes.FindComponent<MessengerHolder>()!.StartBattle();
        style.DisplayText("Award", (int)style.fortThreshold + 5);
        Assert.True(style.progMeter!.isFortified);

        // Nobody plays: the meteors come down on the base.
        var frames = 0;
        // One frame counter serves both loops, so at 60 frames a second the break must come within
        // 120 s and the death within 240 s of the same start.
        while (gm.breaks == 0 && frames++ < 60 * 120)
        {
            game.Step();
        }

        Assert.Equal(1, gm.breaks);
        Assert.False(death.ded);
        Assert.NotEqual("None", game.Sound.StateOf("CombatPhase"));
        Assert.False(style.progMeter.isFortified);

        while (!death.ded && frames++ < 60 * 240)
        {
            game.Step();
        }

        Assert.True(death.ded, "the next meteor at the unfortified base ends the run");
        Assert.Equal(1, gm.breaks);
    }
}
