using Flickfall.Host.Core;

namespace Flickfall.Game.Tutorial;

/// <summary>The shield's blast, gone after its lifetime of real time.</summary>
public sealed class TutorialExplosion : Component
{
    public float lifetime = 0.6f;
    private float age;

    protected override void Tick()
    {
        age += Host.Time.UnscaledDeltaTime;
        if (age >= lifetime)
        {
            GameObject.Destroy();
        }
    }
}
