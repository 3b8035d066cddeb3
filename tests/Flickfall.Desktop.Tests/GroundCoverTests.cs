using System.Numerics;
using Flickfall.Desktop.Rendering;
using Flickfall.Desktop.Tests.Support;
using Flickfall.Host.Drawing;

namespace Flickfall.Desktop.Tests;

/// <summary>
/// The opaque ground across the bottom of the game scene hides what is drawn before it, so the sky and the world
/// below it are cut to the view above it; only a box that covers whole (opaque, upright, across the view) does.
/// </summary>
public sealed class GroundCoverTests
{
    private static readonly RectangleF View = new(0, 0, 1920, 1080);

    public static TheoryData<string, bool> Cases() => new()
    {
        { "at rest", true },
        { "a flash whitens it", true },
        { "it lets a little through", false },
        { "it adds light", false },
        { "it is turned", false },
        { "it no longer spans the view", false },
        { "it is switched off", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_lies_under_the_ground_is_left_out_only_while_the_ground_covers_it_whole(string change, bool cut)
    {
        using var scene = new SettledMainScene();
        var (groundObject, ground) = scene.Sprite("Floor");
        switch (change)
        {
            case "a flash whitens it":
                ground.Material = new Material("Ground");
                ground.Material.SetFloat(SpriteShader.FlashProperty, 0.5f);
                break;
            case "it lets a little through":
                ground.Color = ground.Color.WithAlpha(0.9f);
                break;
            case "it adds light":
                ground.Additive = true;
                break;
            case "it is turned":
                groundObject.LocalRotation = 3f;
                break;
            case "it no longer spans the view":
                groundObject.LocalScale = new Vector2(0.3f, 1f);
                break;
            case "it is switched off":
                ground.Enabled = false;
                break;
        }

        var world = new WorldRenderer();
        world.Prepare(scene.Host, View, 1f);
        var visible = world.VisibleBelowAll;

        if (cut)
        {
            // The view above the ground, down to a pixel inside its top edge, where its fill is whole.
            Assert.Equal((View.X, View.Y, View.Width), (visible.X, visible.Y, visible.Width));
            Assert.InRange(visible.Height, View.Height * 0.6f, View.Height - 20f);
        }
        else
        {
            Assert.Equal(View, visible);
        }
    }
}
