using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Turns its object's filled polygon into a hollow loop along the outline, so that bodies inside the shape
/// move freely and bounce off its edges.
/// </summary>
public sealed class GetEdgeCollider : Component
{
    protected override void OnCreate()
    {
        var polygon = GetComponent<PolygonCollider>() ?? GameObject.AddComponent(new PolygonCollider());
        var outline = polygon.Points;
        var points = new Vector2[outline.Count == 0 ? 0 : outline.Count + 1];
        for (var i = 0; i < outline.Count; i++)
        {
            points[i] = outline[i];
        }

        if (outline.Count > 0)
        {
            points[^1] = outline[0];
        }

        GameObject.AddComponent(new EdgeCollider { Points = points, Material = polygon.Material, IsTrigger = polygon.IsTrigger });
        // The host keeps components for the object's life; a switched-off collider takes no part in physics.
        polygon.Enabled = false;
    }
}
