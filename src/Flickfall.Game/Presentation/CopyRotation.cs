/*
 * Ties one object's rotation to another's, overwriting in Tick whatever turn was set in between.
 */
using Flickfall.Host.Core;

namespace Flickfall.Game.Presentation;

/// <summary>Takes another object's world rotation every frame.</summary>
public sealed class CopyRotation : Component
{
    [RequiredPartner]
    public SceneObject targetTransform = null!;

    protected override void Start()
    {
    }

    protected override void Tick()
    {
        // Once the target is gone nothing is written, so the last copied rotation stands.
        if (targetTransform.Exists)
        {
            GameObject.Rotation = targetTransform.Rotation;
        }
    }
}
