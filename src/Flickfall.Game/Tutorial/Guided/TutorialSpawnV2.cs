using System.Numerics;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>Launches the practice meteors of the hold-to-slow lesson from a given angle straight at the base.</summary>
public sealed class TutorialSpawnV2 : Component
{
    [RequiredPartner]
    public Template meteorSpd = null!;

    /// <summary>The launch point, a child of this object one unit up, so the object's scale sets its distance.</summary>
    [RequiredPartner]
    public SceneObject spawnPoint = null!;
    [RequiredPartner]
    public SceneObject playerHQ = null!;
    public float tutSpd = 4f;
    public float spawnRadius = 12f;

    /// <summary>Launches one practice meteor from <paramref name="angle"/> degrees (0 straight above the base).</summary>
    public SceneObject? PreciseSpawn(float angle)
    {
        if (meteorSpd == null || spawnPoint == null || playerHQ == null)
        {
            return null;
        }

        GameObject.Rotation = angle;
        GameObject.LocalScale = new Vector2(spawnRadius, spawnRadius);
        return MeteorSpawn.Launch(Host.Scenes, meteorSpd, spawnPoint.Position, playerHQ.Position, tutSpd);
    }
}
