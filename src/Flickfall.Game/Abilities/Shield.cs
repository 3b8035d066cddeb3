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
public sealed class Shield : Component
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

    /// <summary>The shield is raised (its body collider on).</summary>
    public bool IsUp => selfCol.Enabled;

    protected override void Start()
    {
        SetEnabled(forceCol, false);
        blast.SetActive(false);
        SetEnabled(selfCol, true);
        sr ??= GetComponent<SpriteRenderer>();
        Needs(sr);
    }

    protected override void OnContact(in Contact contact)
    {
        var meteor = contact.Other.GetComponent<Meteor>();
        if (meteor != null && !meteor.playerBumped)
        {
            StartSequence(Blast());
        }
    }

    /// <summary>Raises the shield again.</summary>
    public void ShieldUp()
    {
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
        SetEnabled(jumbo, false);
        SetEnabled(forceCol, true);
        blast.SetActive(true);
        bg?.Flash(true);
        yield return Wait.Seconds(BlastLength);

        SetEnabled(forceCol, false);
        blast.SetActive(false);
        bg?.Flash(false);
        if (sr != null)
        {
            sr.Enabled = false;
        }

        shCD.SetActive(false);
        SetEnabled(selfCol, false);
        if (jumbo != null)
        {
            yield return Wait.Seconds(JumboReturn);
            SetEnabled(jumbo, true);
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
