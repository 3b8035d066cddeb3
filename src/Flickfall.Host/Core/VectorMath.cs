using System.Numerics;

namespace Flickfall.Host.Core;

/// <summary>Small 2D vector helpers that never return NaN.</summary>
public static class VectorMath
{
    /// <summary>The unit vector along v; the zero vector for a zero (or non-finite) length.</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        var length = v.Length();
        return length > 0f && float.IsFinite(length) ? v / length : Vector2.Zero;
    }

    /// <summary>The angle between two directions in degrees, 0 to 180; 0 when either is the zero vector.</summary>
    public static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        var denominator = from.Length() * to.Length();
        if (denominator <= 0f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>The rotation (degrees about z) whose up axis points along a direction; 0 for the zero vector.</summary>
    public static float LookRotation(Vector2 up) =>
        up == Vector2.Zero ? 0f : MathF.Atan2(-up.X, up.Y) * (180f / MathF.PI);
}
