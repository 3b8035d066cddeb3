/*
 * Pins down the edge cases of VectorMath's direction helpers: normalising, the angle between two
 * directions and the rotation that faces a direction. Each test feeds in plain vectors and
 * compares within a few decimals, with zero, infinite or nearly parallel input expected to give a
 * finite answer.
 */
using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Host.Tests;

public sealed class VectorMathTests
{
    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0f, -2f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, 0f)]                            // no direction: zero, not NaN
    [InlineData(float.PositiveInfinity, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Normalising_gives_a_unit_vector_or_zero_never_NaN(float x, float y, float expectedX, float expectedY)
    {
        // (3, 4) has length 5 and gives (0.6, 0.8). Dividing an infinite or zero vector by its own
        // length would give NaN, which would spread into whatever used the result.
        var unit = VectorMath.SafeNormalize(new Vector2(x, y));

        Assert.Equal(expectedX, unit.X, 5);
        Assert.Equal(expectedY, unit.Y, 5);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 90f)]                      // unsigned: either side is the same angle
    [InlineData(1f, 0f, -3f, 0f, 180f)]
    [InlineData(2f, 2f, 5f, 5f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]                        // a zero direction has no angle
    [InlineData(1f, 1e-20f, 1f, 0f, 0f)]                    // rounding past 1 must not give NaN
    public void The_angle_between_two_directions_is_0_to_180_degrees(float ax, float ay, float bx, float by, float expected)
    {
        // Lengths must not matter: (2, 2) and (5, 5) are 0 degrees apart.
        Assert.Equal(expected, VectorMath.UnsignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(3f, -4f)]
    public void The_look_rotation_turns_the_up_axis_onto_the_direction(float x, float y)
    {
        // LookRotation answers in degrees. Comparing the turned axis instead of the angle accepts
        // equal rotations: for (1, 0), both -90 and 270 pass.
        var radians = VectorMath.LookRotation(new Vector2(x, y)) * (MathF.PI / 180f);

        // The up axis (0, 1) turned by the rotation lands on the direction.
        var up = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        // The turned axis has length 1, so the direction must be normalised too: (3, -4) becomes
        // (0.6, -0.8).
        var direction = Vector2.Normalize(new Vector2(x, y));
        Assert.Equal(direction.X, up.X, 4);
        Assert.Equal(direction.Y, up.Y, 4);
    }

    [Fact]
    public void The_look_rotation_of_no_direction_is_none()
    {
        // Zero needs its own test, since normalising it as above would give NaN.
        Assert.Equal(0f, VectorMath.LookRotation(Vector2.Zero));
    }
}
