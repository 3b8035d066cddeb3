using System.Numerics;
using Flickfall.Desktop.Rendering;
using Flickfall.Desktop.Tests.Support;
using Flickfall.Host.Drawing;

namespace Flickfall.Desktop.Tests;

/// <summary>
/// The game scene's dark sheet over the sky is painted into the sky picture, with its material's look, only
/// while drawing it there is the same picture: one colour, upright and over the whole view. Anything else leaves
/// it to be drawn as the world's own.
/// </summary>
public sealed class SkySheetTests
{
    public static TheoryData<string, bool> Cases() => new()
    {
        { "at rest", true },
        { "frozen time tints it", true },
        { "a flash whitens it", true },
        { "it glows", false },
        { "it adds light", false },
        { "it is turned", false },
        { "it no longer covers the view", false },
        { "it is switched off", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sheet_goes_into_the_sky_with_its_look_only_while_upright_and_over_the_whole_view(string change, bool folded)
    {
        using var scene = new SettledMainScene();
        var (sheetObject, sheet) = scene.Sprite("Background");
        switch (change)
        {
            case "frozen time tints it":
                sheet.Material!.SetFloat(SpriteShader.FreezeProperty, 0.6f);
                break;
            case "a flash whitens it":
                sheet.Material!.SetFloat(SpriteShader.FlashProperty, 0.5f);
                break;
            case "it glows":
                sheet.Glow = 0.2f;
                break;
            case "it adds light":
                sheet.Additive = true;
                break;
            case "it is turned":
                sheetObject.LocalRotation = 3f;
                break;
            case "it no longer covers the view":
                sheetObject.LocalScale = new Vector2(0.3f, 1f);
                break;
            case "it is switched off":
                sheet.Enabled = false;
                break;
        }

        var world = new WorldRenderer();
        var sky = world.Prepare(scene.Host, new RectangleF(0, 0, 1920, 1080), 1f);

        Assert.Equal(folded ? new SkySheet(sheet.Color, MaterialLook.Of(sheet.Material)) : null, sky);
    }
}
