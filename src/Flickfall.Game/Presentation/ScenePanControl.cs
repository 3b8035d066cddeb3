using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Moves background props in parallax with the camera: a prop of strength 1 travels with the camera (infinitely
/// far), one of strength 0 stays put in the world.
/// </summary>
public sealed class ScenePanControl : Component
{
    /// <summary>One prop and how strongly it follows the camera.</summary>
    public sealed class PanEntry
    {
        public SceneObject? prop;
        public float strength;
    }

    public float horiVertiRatio;
    public float overallStrength;
    public Vector2 offset;

    /// <summary>The camera followed; the main camera when not set.</summary>
    public Camera? cam;
    public SceneObject? parent;
    public PanEntry[] sceneObjects = [];

    protected override void Tick()
    {
        var camera = (cam ?? Host.MainCamera).Position;
        var origin = parent?.Position ?? Vector2.Zero;
        for (var i = 0; i < sceneObjects.Length; i++)
        {
            var entry = sceneObjects[i];
            if (entry.prop == null)
            {
                continue;
            }

            var k = entry.strength * overallStrength;
            entry.prop.Position = new Vector2(
                origin.X + ((camera.X + offset.X) * k * horiVertiRatio),
                origin.Y + ((camera.Y + offset.Y) * k));
        }
    }
}
