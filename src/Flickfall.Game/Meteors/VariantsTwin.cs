using Flickfall.Host.Core;

namespace Flickfall.Game.Meteors;

/// <summary>Watches a pair of twin meteors: when either is gone, the pair's holder goes too.</summary>
public sealed class MeteorTwin : Component
{
    [RequiredPartner]
    public SceneObject twin_a = null!;
    [RequiredPartner]
    public SceneObject twin_b = null!;

    protected override void Start()
    {
    }

    protected override void Tick()
    {
        if (twin_a == null || !twin_a.Exists || twin_b == null || !twin_b.Exists)
        {
            GameObject.Destroy();
        }
    }
}
