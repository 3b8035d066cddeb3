/*
 * Checks how Painter.FreezeOf reduces a material's freeze and frozen-time properties to one number
 * for the shader. Freeze is held between -1 and 1, frozen time leads to at most the fixed tint,
 * and an unset property, NaN or a missing material gives 0.
 */
using Flickfall.Desktop.Rendering;
using Flickfall.Host.Drawing;

namespace Flickfall.Desktop.Tests;

public sealed class MaterialLookTests
{
    [Theory]
    [InlineData(null, null, 0f)]
    [InlineData(0.4f, null, 0.4f)]
    [InlineData(3f, null, 1f)]
    [InlineData(-0.5f, null, -0.5f)]   // the orb's death: the drained look, not clamped away
    [InlineData(-0.3f, null, -0.3f)]   // a flash
    [InlineData(-4f, null, -1f)]
    [InlineData(float.NaN, null, 0f)]
    [InlineData(null, 0f, 0f)]
    [InlineData(null, 1f, SpriteShader.FrozenTimeTint)]   // the meteors in frozen time
    [InlineData(null, 5f, SpriteShader.FrozenTimeTint)]
    [InlineData(null, float.NaN, 0f)]
    public void A_material_asks_for_the_freeze_look_of_its_properties(float? freeze, float? frozenTime, float expected)
    {
        var material = new Material("Look");
        // A null in the row leaves the property unset, which is a different case from setting it
        // to 0.
        if (freeze is { } f)
        {
            material.SetFloat(SpriteShader.FreezeProperty, f);
        }

        if (frozenTime is { } t)
        {
            material.SetFloat(SpriteShader.FrozenTimeProperty, t);
        }

        Assert.Equal(expected, Painter.FreezeOf(material), 4);
    }

    [Fact]
    public void No_material_draws_plain() => Assert.Equal(0f, Painter.FreezeOf(null));
}
