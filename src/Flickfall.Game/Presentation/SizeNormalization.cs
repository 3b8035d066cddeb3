using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Presentation;

/// <summary>Cancels the scale of a parent (the camera's mask) so this object keeps its own size.</summary>
public sealed class SizeNormalization : Component
{
    [RequiredPartner]
    public SceneObject camMask = null!;

    protected override void Start()
    {
        if (camMask == null)
        {
            return;
        }

        // A zero scale cannot be cancelled; that axis keeps its own scale.
        var s = camMask.LocalScale;
        var own = GameObject.LocalScale;
        GameObject.LocalScale = new Vector2(s.X != 0 ? 1f / s.X : own.X, s.Y != 0 ? 1f / s.Y : own.Y);
    }
}
