using System.Numerics;

namespace Flickfall.Game.Presentation;

/// <summary>Easing helpers shared by the camera components.</summary>
public static class Smoothing
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> on a critically damped spring that
    /// arrives in about <paramref name="smoothTime"/> seconds, never faster than <paramref name="maxSpeed"/> and
    /// never past the target; <paramref name="velocity"/> carries the spring's state between calls. A frame of
    /// no time (time stopped) moves nothing and keeps the velocity.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        var change = current - target;
        var maxChange = MathF.Max(0f, maxSpeed) * smoothTime;
        var distanceSquared = change.LengthSquared();
        if (distanceSquared > maxChange * maxChange)
        {
            change *= maxChange / MathF.Sqrt(distanceSquared);
        }

        var limitedTarget = current - change;
        var pull = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * pull)) * decay;
        var output = limitedTarget + ((change + pull) * decay);

        // Arriving within one frame: stop at the target rather than swing past it.
        if (Vector3.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = Vector3.Zero;
        }

        return output;
    }
}
