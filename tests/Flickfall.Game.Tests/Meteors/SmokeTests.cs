using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;

namespace Flickfall.Game.Tests.Meteors;

public class SmokeTests
{
    [Fact]
    public void Meteors_come_at_the_base_and_an_unguarded_base_ends_the_run()
    {
        using var game = new TestGame(scene: GameScenes.Main);
        var seen = 0;
        var list = new List<Flickfall.Host.Core.SceneObject>();
        for (var i = 0; i < 60 * 20; i++)
        {
            game.Step();
            list.Clear();
            game.Host.Scenes.FindAllWithTag(Meteor.Tag, list);
            seen = Math.Max(seen, list.Count);
        }

        Assert.True(seen >= 2, $"at most {seen} meteors at once");
        Assert.Equal("None", game.Sound.StateOf("CombatPhase"));
        Assert.Contains(game.Log.Plain, l => l.StartsWith("Now Spawning: Intro_", StringComparison.Ordinal));
    }
}
