using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Moves its camera after the orb, softly and inside bounds: slowly back when outside them, slower near the
/// upper edges, at full speed when the orb is far away. With <see cref="lastWind"/> set it follows the home base.
/// </summary>
public sealed class CameraTrack : Component
{
    /// <summary>The camera sits this far behind the play plane; distances to the orb are measured in 3D.</summary>
    public const float CameraDepth = -10f;

    /// <summary>A 3D distance to the orb beyond which the camera moves at full speed.</summary>
    public const float FarDistance = 12f;

    /// <summary>How far above the home base the camera looks while following it.</summary>
    public const float HqLookAbove = 4.5f;

    [RequiredPartner]

    public SceneObject player = null!;
    [RequiredPartner]
    public SceneObject hq = null!;
    public float maxSpeed;
    public float smoothTime;
    public float maxX;
    public float minX;
    public float maxY;
    public float minY;
    public bool lastWind;

    /// <summary>The speed limit of this frame.</summary>
    public float speed;
    public Vector3 velocity;
    public Vector3 hqPos;

    protected override void Start()
    {
        lastWind = false;
        var at = hq.Position;
        hqPos = new Vector3(at.X, at.Y, CameraDepth);
    }

    protected override void Tick()
    {
        if (player == null)
        {
            return;
        }

        var position = GameObject.Position;
        var camera = new Vector3(position.X, position.Y, CameraDepth);
        speed = SpeedLimit(position);

        var orb = player.Position;
        if (Vector3.Distance(new Vector3(orb.X, orb.Y, 0f), camera) > FarDistance)
        {
            speed = maxSpeed;
        }

        var dt = Host.Time.DeltaTime;
        Vector3 next;
        if (lastWind)
        {
            var above = new Vector3(hqPos.X, hqPos.Y + HqLookAbove, CameraDepth);
            next = Smoothing.SmoothDamp(camera, above, ref velocity, 0.1f * smoothTime, 10f * speed, dt);
        }
        else
        {
            // Min/Max rather than Clamp: bounds set the wrong way round pin the camera instead of throwing.
            var target = new Vector3(MathF.Min(MathF.Max(orb.X, minX), maxX), MathF.Min(MathF.Max(orb.Y, minY), maxY), CameraDepth);
            next = Smoothing.SmoothDamp(camera, target, ref velocity, smoothTime, speed, dt);
        }

        GameObject.Position = new Vector2(next.X, next.Y);
    }

    private float SpeedLimit(Vector2 camera)
    {
        if (camera.Y > maxY || camera.Y < minY || camera.X > maxX || camera.X < minX)
        {
            return 0.05f * maxSpeed;
        }

        // Only the upper edges have a slow zone.
        if ((0.8f * maxY < camera.Y && camera.Y < maxY) || (0.8f * maxX < camera.X && camera.X < maxX))
        {
            return 0.2f * maxSpeed;
        }

        return maxSpeed;
    }
}
