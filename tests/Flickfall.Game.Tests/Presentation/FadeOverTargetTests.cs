/*
 * Holds the orb under the pause button, then parks it, and compares the button's alpha with the
 * value read before the orb moved.
 */
using Flickfall.Game.Presentation;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Presentation;

/// <summary>The pause button in the corner fades while the orb flies under it.</summary>
public sealed class FadeOverTargetTests
{
    [Fact]
    public void The_pause_button_fades_while_the_orb_is_under_it_and_comes_back_when_it_leaves()
    {
        using var a = new ArcadeScene();
        var button = a.Game.Host.Scenes.Find("PauseButton")!;
        var fade = button.RequireComponent<FadeOverTarget>();
        var image = button.RequireComponent<UiImage>();
        var full = image.Color.A;
        var host = a.Game.Host;
        // The button's centre goes from layout to screen to world coordinates, because the orb is
        // placed in the world.
        var under = host.MainCamera.ScreenToWorld(host.Ui.ToScreen(button.RequireComponent<UiRect>().Box.Centre));

        a.MoveOrb(under, System.Numerics.Vector2.Zero);
        // Without gravity the orb stays under the button for all 30 steps of the fade.
        a.Orb.RequireComponent<Flickfall.Host.Physics.RigidBody>().GravityScale = 0f;
        a.Steps(30);
        Assert.InRange(fade.share, FadeOverTarget.FadedShare, FadeOverTarget.FadedShare + 0.05f);
        Assert.True(image.Color.A < full * 0.4f);

        a.ParkOrb();
        a.Steps(30);
        Assert.Equal(full, image.Color.A, 2);
    }
}
