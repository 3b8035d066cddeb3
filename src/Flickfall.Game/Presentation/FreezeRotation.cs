using Flickfall.Host.Core;

namespace Flickfall.Game.Presentation;

/// <summary>Keeps its object's world rotation as it was at the start while the parent turns.</summary>
public sealed class FreezeRotation : Component
{
    /// <summary>The rotation the object is held at.</summary>
    public float iniRot;

    protected override void Start() => iniRot = GameObject.Rotation;

    protected override void LateTick() => GameObject.Rotation = iniRot;
}
