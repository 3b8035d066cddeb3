using Flickfall.Host.Core;

namespace Flickfall.Game.Abilities;

/// <summary>The rotating holder of up to five frost orbs around the base; each frost-orb card shows one more.</summary>
public sealed class Orbit : Component
{
    public const string ObjectName = "Orbit";
    public const int MaxOrbs = 5;

    public float rotateSpeed = 60f;
    public SceneObject[] orbs = [];

    /// <summary>The orbs shown, behind <see cref="OrbLV"/>.</summary>
    private int orbLV;

    /// <summary>The number of orbs shown, 0 to 5; setting it shows exactly the first that many.</summary>
    public int OrbLV
    {
        get => orbLV;
        set
        {
            orbLV = Math.Clamp(value, 0, MaxOrbs);
            for (var i = 0; i < MaxOrbs && i < orbs.Length; i++)
            {
                orbs[i].SetActive(i < orbLV);
            }
        }
    }

    protected override void Start() => OrbLV = orbLV;

    protected override void Tick() => GameObject.LocalRotation += rotateSpeed * Host.Time.DeltaTime;
}
