using Flickfall.Game.Autoplay;
using Flickfall.Game.Core;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Core;

/// <summary>
/// Every scene gives each component the partners it needs. The host runs them as in a player's game (a component
/// without a partner is switched off) so that one test lists every missing partner, not just the first.
/// </summary>
public class SceneWiringTests
{
    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.SkillTree)]
    [InlineData(GameScenes.Tutorial)]
    public void A_scene_wires_every_partner(string scene)
    {
        using var game = new TestGame(scene: scene, missingPartners: MissingPartnerPolicy.SwitchOff);
        game.Step(120);

        AssertNoneMissing(game);
    }

    [Fact]
    public void The_game_scene_of_a_new_player_with_its_lessons_wires_every_partner()
    {
        using var game = new TestGame(scene: GameScenes.Main, guidedTutorial: true, missingPartners: MissingPartnerPolicy.SwitchOff);
        game.Step(120);

        AssertNoneMissing(game);
    }

    [Fact]
    public void A_played_run_through_a_death_and_a_restart_wires_every_partner()
    {
        // The built-in player starts the battle, kills, catches what falls, dies, revives and restarts, so the
        // components made along the way (meteors, coins, stars, explosions, the results) are checked too.
        using var game = new TestGame(seed: 4, scene: GameScenes.Main, missingPartners: MissingPartnerPolicy.SwitchOff);
        game.Host.Input.Source = new BuiltInPlayer(game.Host, seed: 9);
        var firstRun = game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
        for (var frame = 0; frame < 60 * 60 * 30 && game.Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>() == firstRun; frame++)
        {
            game.Step();
        }

        Assert.NotSame(firstRun, game.Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>());
        game.Step(120);
        AssertNoneMissing(game);
    }

    private static void AssertNoneMissing(TestGame game) =>
        Assert.True(game.Host.MissingPartners.Count == 0, string.Join("\n", game.Host.MissingPartners));
}
