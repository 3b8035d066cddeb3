using System.Globalization;
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;

namespace Flickfall.Game.Combo;

/// <summary>
/// Recognises the orb's style moves on its contacts (reflect, chain, long shot, epic save, intercept) and
/// remembers what they need: the previous contact, the chain, the reflect cool-down and the pending epic save.
/// Every award goes back through the style system's <see cref="StyleSystem.DisplayText"/>.
/// </summary>
public sealed class StyleAwards
{
    public const float LongShotDistance = 11f;
    public const float EpicSaveRadius = 1.5f;
    public const float ShieldedEpicSaveRadius = 2.5f;
    public const float ReflectCooldown = 1f;

    /// <summary>How long after a hit near the base the epic save is paid, unless a break comes first.</summary>
    public const float EpicSaveDelay = 0.1f;

    private readonly StyleSystem style;

    public StyleAwards(StyleSystem style) => this.style = style;

    public SceneObject? floor;
    public SceneObject? wall;
    public SceneObject? HQ;

    /// <summary>The base's shield: while shown it widens the epic save, and its blast's saves are its own.</summary>
    public IBaseShield? sh;
    public int chainHits;
    public SceneObject? lastObject;
    public bool lastMeteor;
    public float reflectCD;
    public float ccTimer;

    /// <summary>The awards of one meteor contact, in the order they are earned.</summary>
    public void MeteorContact(in Contact contact, SceneObject meteor, Vector2 orbPosition)
    {
        if ((lastObject == floor || lastObject == wall) && lastObject != null && !style.hasFlicked && reflectCD <= 0)
        {
            style.DisplayText(style.Host.Texts.Format("award.reflected", "points", 5), 5);
            reflectCD = ReflectCooldown;
        }

        if (lastMeteor)
        {
            chainHits++;
            var v = chainHits * chainHits;
            style.DisplayText(style.Host.Texts.Format("award.chain", new TextArg("hits", chainHits), new TextArg("points", v)), v);
        }

        if (Vector2.Distance(orbPosition, style.flickStartPos) > LongShotDistance)
        {
            style.DisplayText(style.Host.Texts.Format("award.longshot", "points", 9), 9);
        }

        if (HQ != null && Vector2.Distance(contact.Point, HQ.Position) < CurrentEpicSaveRadius)
        {
            ccTimer = EpicSaveDelay;
        }

        var fast = meteor.GetComponent<MeteorSpeed>();
        if (fast != null && fast.isFree)
        {
            style.DisplayText(style.Host.Texts.Format("award.intercept", "points", 15), 15);
        }
    }

    /// <summary>What every contact leaves behind: a bounce restarts the chain; anything but a coin is remembered.</summary>
    public void AfterContact(SceneObject other)
    {
        if (other == floor || other == wall)
        {
            chainHits = 1;
            style.hasFlicked = false;
            style.criticalFlick = false;
            style.criticalAwardPending = false;
        }

        if (other.Tag == CoinDrop.Tag)
        {
            return;
        }

        lastObject = other;
        lastMeteor = other.GetComponent<Meteor>() != null;
    }

    /// <summary>The reflect cool-down and the pending epic save run on game time.</summary>
    public void Tick(float dt)
    {
        if (reflectCD > 0)
        {
            reflectCD -= dt;
        }

        if (ccTimer > 0)
        {
            ccTimer -= dt;
            if (ccTimer <= 0 && !IsShieldBlasting())
            {
                style.DisplayText(style.Host.Texts.Format("award.epic_save", "points", 50), 50);
            }
        }

        if (IsShieldBlasting())
        {
            ccTimer = -1;
        }
    }

    private float CurrentEpicSaveRadius =>
        sh is { IsShown: true } ? ShieldedEpicSaveRadius : EpicSaveRadius;

    private bool IsShieldBlasting() => sh is { IsBlasting: true };

    /// <summary>A break drops the pending epic save.</summary>
    public void DropEpicSave() => ccTimer = 0;
}
