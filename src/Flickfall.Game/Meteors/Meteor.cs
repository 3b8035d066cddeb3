using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// A meteor: its own time scale (slowing and frost), its bump by the orb, the arming of its explosion,
/// the combo break at the home base, and its removal when it strays. Tagged "Meteor".
/// </summary>
public class Meteor : Component
{
    public const string Tag = "Meteor";

    /// <summary>Meteors older than this are removed once they stray too far.</summary>
    public const float StrayAge = 30f;
    public const float StrayDistance = 24f;
    public static readonly Vector2 StrayCentre = new(0f, -4.5f);

    /// <summary>The smallest time scale a meteor takes; a full stop would lose the body's mass.</summary>
    public const float MinimumTimeScale = 0.01f;

    public float speed = 1f;
    public bool amJumbo;
    public bool amGoo;
    public int worth = 1;
    public bool playerBumped;
    /// <summary>The trail drawn behind it; switched off by the orb's bump, which is how the cleaner knows it was struck.</summary>
    [RequiredPartner]
    public TrailRenderer tr = null!;
    public float sdCounter;
    /// <summary>The scene's spawner, which tells the rest of the game what happens to its meteors; found at the first enable.</summary>
    public MeteorSpawn spawner = null!;
    [RequiredPartner]
    public RigidBody rb = null!;
    [RequiredPartner]
    public SceneObject frostMask = null!;
    public SceneObject? explodeState;
    [RequiredPartner]
    public SceneObject trail = null!;
    public bool isFrosted;
    public float frostedTime;
    public float frostCounter;
    public float tempTimeScale = 1f;
    public float playerBumpCounter;

    private float scale = 1f;

    /// <summary>
    /// The meteor's own time scale. A slowed meteor moves more slowly but carries the same momentum: the
    /// body's mass is divided and its velocity multiplied by the scale.
    /// </summary>
    public float timeScale
    {
        get => scale;
        set
        {
            rb.Mass *= scale;
            rb.Velocity /= scale;
            rb.AngularVelocity /= scale;
            scale = value > MinimumTimeScale ? value : MinimumTimeScale;
            rb.Mass /= scale;
            rb.Velocity *= scale;
            rb.AngularVelocity *= scale;
        }
    }

    protected override void OnFirstEnable()
    {
        // The time scale's reset below moves the body's mass: the declared partners are checked first.
        if (!PartnersWired())
        {
            return;
        }

        var current = timeScale;
        timeScale = current;
        timeScale = 1f;
        playerBumped = false;
        isFrosted = false;
        frostMask.SetActive(false);
        explodeState?.SetActive(false);
        var found = Host.Scenes.FindWithTag(MeteorSpawn.Tag)?.GetComponent<MeteorSpawn>();
        if (Needs(found, nameof(spawner)))
        {
            spawner = found;
        }
    }

    protected override void Tick()
    {
        var dt = Host.Time.DeltaTime;
        sdCounter += dt;
        if (sdCounter > StrayAge && Vector2.Distance(GameObject.Position, StrayCentre) > StrayDistance)
        {
            GameObject.Destroy();
        }

        if (isFrosted)
        {
            frostCounter += dt;
            if (frostCounter > frostedTime)
            {
                Defrosted();
            }
        }

        if (playerBumpCounter > 0)
        {
            playerBumpCounter -= dt;
        }
    }

    /// <summary>Slows the meteor to 1 − strength of normal speed (absolute, not relative).</summary>
    public void Slowed(float strength)
    {
        timeScale = 1f - strength;
        tempTimeScale = timeScale;
    }

    /// <summary>Frosts the meteor for a while; a second frost restarts the count without slowing it further.</summary>
    public void Frosted(float strength, float frostTime)
    {
        if (!isFrosted)
        {
            frostedTime = frostTime;
            tempTimeScale = timeScale;
            timeScale = (1f - strength) * timeScale;
            isFrosted = true;
        }

        frostMask.SetActive(true);
        frostCounter = 0;
    }

    /// <summary>Raised by <see cref="Detonate"/>: an armed meteor's fuse listens to it.</summary>
    public event Action? Detonated;

    /// <summary>Sets off the meteor's armed explosion at once, if it has one (a boss diamond passed it).</summary>
    public void Detonate() => Detonated?.Invoke();

    public void Defrosted()
    {
        timeScale = tempTimeScale;
        isFrosted = false;
        frostMask.SetActive(false);
    }

    protected override void OnContact(in Contact contact)
    {
        if (amGoo)
        {
            return;
        }

        var other = contact.Other;
        if ((other.Tag == PlayerControl.Tag || other.Tag == Phantom.Tag) && playerBumpCounter <= 0)
        {
            playerBumpCounter = 0.1f;
            playerBumped = true;
            spawner.ReportStruck(this);
            if (!amJumbo)
            {
                trail.SetActive(false);
                tr.Enabled = false;
                explodeState?.SetActive(true);
                Enabled = false;
            }
        }

        if (other.Tag == GameTags.HQ && (!playerBumped || amJumbo))
        {
            spawner.ReportReachedBase(this);
            GameObject.Destroy();
        }
    }
}
