using System.Numerics;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Menus;

/// <summary>The title screen left alone plays the game by itself, until the player touches anything.</summary>
public sealed class AttractModeTests : IDisposable
{
    private readonly TestGame title = new(seed: 3, scene: GameScenes.Menu);
    private readonly IdleWatch watch;
    private readonly AttractMode attract;

    public AttractModeTests()
    {
        watch = new IdleWatch(title.Input);
        title.Host.Input.Source = watch;
        attract = new AttractMode(title.Host, watch);
    }

    public void Dispose()
    {
        attract.Dispose();
        title.Dispose();
    }

    /// <summary>One window frame: the attract mode looks at the input, then the host on show runs a frame.</summary>
    private void WindowFrame()
    {
        attract.BeforeFrame();
        attract.Active.RunFrame(TestGame.Frame);
    }

    private void WindowSeconds(double seconds)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            WindowFrame();
        }
    }

    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void Left_alone_the_title_screen_plays_the_game_with_the_built_in_player_and_any_input_brings_it_back_untouched()
    {
        var play = title.Host.Ui.Rects.First(r => r.GameObject.Name == "Play");
        var playAt = title.Host.Ui.ToScreen(play.Box.Centre);
        title.Input.MoveTo(playAt);
        WindowSeconds(1);
        var saves = Files(title.DataDirectory);

        WindowSeconds(AttractMode.IdleSeconds - 2);
        Assert.Null(attract.Demonstration);
        WindowSeconds(1.5);
        var demo = attract.Demonstration;
        Assert.NotNull(demo);
        Assert.Equal(GameScenes.Main, demo.Scenes.ActiveSceneName);
        Assert.Same(demo, attract.Active);

        WindowSeconds(90);
        var player = Assert.IsType<BuiltInPlayer>(demo.Input.Source);
        Assert.True(player.Flicks > 10, $"{player.Flicks} flicks");
        Assert.True(demo.Scenes.FindComponent<MessengerHolder>() is null or { isBattle: true }, "the battle never started");
        Assert.Equal(GameScenes.Menu, title.Host.Scenes.ActiveSceneName);

        // A click on the Play button wakes the title screen, and only wakes it.
        title.Input.Press(playAt);
        WindowFrame();
        Assert.Null(attract.Demonstration);
        Assert.Same(title.Host, attract.Active);
        title.Input.Release();
        WindowSeconds(1);
        Assert.Equal(GameScenes.Menu, title.Host.Scenes.ActiveSceneName);
        Assert.Equal(saves, Files(title.DataDirectory));   // the demonstration's run left the player's files as they were

        // A click after that is the player's again.
        title.Input.Tap(playAt);
        WindowSeconds(0.2);
        Assert.Equal(GameScenes.Main, title.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_player_who_moves_the_mouse_now_and_then_keeps_the_title_screen()
    {
        for (var i = 0; i < 6; i++)
        {
            WindowSeconds(AttractMode.IdleSeconds * 0.8);
            title.Input.MoveTo(new Vector2(300 + (40 * i), 300));
        }

        Assert.Null(attract.Demonstration);

        // A hand resting on the mouse is no input.
        title.Input.MoveTo(new Vector2(300 + (40 * 5) + (IdleWatch.StillPixels / 2), 300));
        WindowSeconds(AttractMode.IdleSeconds + 0.5);
        Assert.NotNull(attract.Demonstration);
    }
}
