using Flickfall.Game.Combo;
using Flickfall.Game.Meteors;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Abilities;

/// <summary>
/// The shield around the home base. The first meteor that strikes it before the orb has touched it sets off
/// a short blast and uses the shield up; the shield card raises it again. Its object is named "Shield" and is
/// active in a run only with the shield skill.
/// </summary>
public sealed class Shield : Component, IBaseShield
{
    public const string ObjectName = "Shield";
    public const string JumboName = "Meteor_Jumbo Variant";

    /// <summary>Game seconds the blast collider stays on.</summary>
    public const float BlastLength = 0.3f;

    /// <summary>Game seconds before a jumbo's bounce zone comes back after a blast.</summary>
    public const float JumboReturn = 0.2f;

    public SpriteRenderer? sr;
    [RequiredPartner]
    public Collider forceCol = null!;
    [RequiredPartner]
    public CircleCollider selfCol = null!;
    public bgBrightness? bg;
    /// <summary>The shield's cooldown ring ("shield cooldown").</summary>
    [RequiredPartner]
    public SceneObject shCD = null!;
    /// <summary>The blast object the shield lets off; <see cref="Blast"/> is the routine that shows it.</summary>
    [RequiredPartner]
    public SceneObject blast = null!;

    /// <summary>Game seconds after the shield goes down until it rebuilds itself; 0: only a card raises it.</summary>
    public float rebuildSeconds;

    /// <summary>Blasts the shield holds when raised, and those it has left.</summary>
    public int charges = 1;
    public int chargesLeft = 1;

    // A blast under way: meteors that touch the shield meanwhile are the blast's, not a second charge's.
    private bool blasting;

    /// <summary>The shield is raised (its body collider on).</summary>
    public bool IsUp => selfCol.Enabled;

    /// <summary>Shown: its look is on and its object in play.</summary>
    public bool IsShown => sr != null && sr.Enabled && GameObject.ActiveInHierarchy;

    /// <summary>Its blast is pushing meteors away.</summary>
    public bool IsBlasting => forceCol != null && forceCol.IsActiveAndEnabled;

    protected override void Start()
    {
        // The shield branch's deeper skills: it rebuilds itself, sooner, and holds a second blast.
        if (Progress.SkillManager.Find(Host.Scenes) is { } skills)
        {
            rebuildSeconds = skills.shield3Activated ? Content.SkillTuning.ShieldRebuildFast : skills.shield2Activated ? Content.SkillTuning.ShieldRebuild : 0f;
            charges = skills.shield4Activated ? Content.SkillTuning.ShieldCharges : 1;
        }

        chargesLeft = charges;
        SetEnabled(forceCol, false);
        blast.SetActive(false);
        SetEnabled(selfCol, true);
        sr ??= GetComponent<SpriteRenderer>();
        Needs(sr);
    }

    protected override void OnContact(in Contact contact)
    {
        var meteor = contact.Other.GetComponent<Meteor>();
        if (meteor != null && !meteor.playerBumped && !blasting)
        {
            StartSequence(Blast());
        }
    }

    /// <summary>Raises the shield again, with all its charges.</summary>
    public void ShieldUp()
    {
        chargesLeft = charges;
        if (sr != null)
        {
            sr.Enabled = true;
        }

        shCD.SetActive(true);
        SetEnabled(selfCol, true);
    }

    private IEnumerator<Wait> Blast()
    {
        // The jumbo's springy zone would turn the blast into a bounce: it is off while the blast lasts.
        var jumbo = Host.Scenes.Find(JumboName)?.GetComponentInChildren<BoxCollider>();
        blasting = true;
        SetEnabled(jumbo, false);
        SetEnabled(forceCol, true);
        blast.SetActive(true);
        bg?.Flash(true);
        yield return Wait.Seconds(BlastLength);

        SetEnabled(forceCol, false);
        blast.SetActive(false);
        bg?.Flash(false);
        blasting = false;
        chargesLeft--;
        var down = chargesLeft <= 0;
        if (down)
        {
            if (sr != null)
            {
                sr.Enabled = false;
            }

            shCD.SetActive(false);
            SetEnabled(selfCol, false);
        }

        if (jumbo != null)
        {
            yield return Wait.Seconds(JumboReturn);
            SetEnabled(jumbo, true);
        }

        if (down && rebuildSeconds > 0)
        {
            StartSequence(Rebuild());
        }
    }

    private IEnumerator<Wait> Rebuild()
    {
        yield return Wait.Seconds(rebuildSeconds);
        if (!IsUp)
        {
            ShieldUp();
        }
    }

    private static void SetEnabled(Component? component, bool on)
    {
        if (component != null)
        {
            component.Enabled = on;
        }
    }
}
