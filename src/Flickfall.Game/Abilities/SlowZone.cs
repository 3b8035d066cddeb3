using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Abilities;

/// <summary>A zone that slows every meteor entering it, more strongly at each level.</summary>
public sealed class SlowZone : Component
{
    public int slowLv = 1;
    public float slowStrength = 0.15f;

    /// <summary>
    /// The highest level whose slowing stays below a full stop: a meteor is never stopped or turned back,
    /// however many slow-zone cards are taken.
    /// </summary>
    public int MaxLevel
    {
        get
        {
            if (slowStrength <= 0f)
            {
                return int.MaxValue;
            }

            var level = (int)MathF.Floor(1f / slowStrength);
            return level * slowStrength >= 1f ? level - 1 : level;
        }
    }

    /// <summary>One level more, up to <see cref="MaxLevel"/>.</summary>
    public void RaiseLevel() => slowLv = Math.Min(slowLv + 1, MaxLevel);

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        if (obj.Tag == PlayerControl.Tag)
        {
            return;
        }

        obj.GetComponent<Meteor>()?.Slowed(slowStrength * Math.Clamp(slowLv, 0, MaxLevel));
    }
}
