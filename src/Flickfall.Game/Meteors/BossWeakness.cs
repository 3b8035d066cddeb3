using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Meteors;

/// <summary>
/// The boss's weakness meteor. Its ring's end hurts the boss; a weakness that flies out of the field is
/// removed, and the boss fires another.
/// </summary>
public sealed class MeteorWeakness : Component
{
    /// <summary>The field's corners; outside them the weakness is lost.</summary>
    public Vector2 fieldMin = new(-12f, -6f);
    public Vector2 fieldMax = new(12f, 14f);

    protected override void Tick()
    {
        var p = GameObject.Position;
        if (p.X < fieldMin.X || p.Y < fieldMin.Y || p.X > fieldMax.X || p.Y > fieldMax.Y)
        {
            GameObject.Destroy();
        }
    }

    /// <summary>Takes one hit point from the boss.</summary>
    public void BossDamage() => Host.Scenes.FindWithTag(BossArray.Tag)?.GetComponent<BossArray>()?.BossWeakened();
}
