using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Meteors;

/// <summary>
/// Keeps a fast meteor's warning marker on the edge of the view, at the point where the meteor will come
/// in, turned toward it. Sits on the marker, a child of the meteor.
/// </summary>
public sealed class AlertMarker : Component
{
    /// <summary>Distance kept from the edge of the view, in world units.</summary>
    public float margin = 0.6f;

    protected override void LateTick()
    {
        var meteor = GameObject.Parent;
        if (meteor == null)
        {
            return;
        }

        var camera = Host.MainCamera;
        var centre = camera.Position;
        var halfHeight = MathF.Max(camera.OrthographicSize - margin, 0.1f);
        var halfWidth = MathF.Max((camera.OrthographicSize * camera.Aspect) - margin, 0.1f);
        var offset = meteor.Position - centre;
        var scale = MathF.Max(MathF.Abs(offset.X) / halfWidth, MathF.Abs(offset.Y) / halfHeight);
        var onEdge = scale > 1f ? offset / scale : offset;
        GameObject.Position = centre + onEdge;
        GameObject.Rotation = VectorMath.LookRotation(offset);
    }
}
