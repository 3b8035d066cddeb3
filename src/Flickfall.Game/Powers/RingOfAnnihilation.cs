using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Powers;

/// <summary>
/// An expanding ring that destroys every meteor it touches and, fully grown, wipes the field. Held by the
/// pinata (its end brings the boss), by the boss's weakness (its end hurts the boss), or on its own (the clear
/// power-up).
/// </summary>
public sealed class RingOfAnnihilation : Component
{
    /// <summary>The ring ends once its scale passes this plus <see cref="delay"/>.</summary>
    public const float FullScale = 30f;
    public const float EndWait = 0.2f;

    public float expandRate = 10f;
    public bool isBirth;
    public float delay;
    public SceneObject? pinata;
    [RequiredPartner]
    public SceneObject flash = null!;
    /// <summary>The orb's style system, found at the first enable.</summary>
    public StyleSystem ss = null!;
    /// <summary>Optional: the background it flashes, the reference manager's own optional part.</summary>
    public bgBrightness? bg;

    private readonly List<SceneObject> meteors = [];
    private bool ending;
    private float endTime;
    private SpriteRenderer? flashLook;
    private Color flashColour;

    protected override void OnFirstEnable()
    {
        flash.SetActive(false);
        flashLook = flash.GetComponent<SpriteRenderer>();
        flashColour = flashLook?.Color ?? Color.Clear;
        var style = Host.Scenes.FindWithTag(PlayerControl.Tag)?.GetComponent<StyleSystem>();
        if (Needs(style, nameof(ss)))
        {
            ss = style;
        }

        bg = RefManager.Find(Host.Scenes)?.bg;
        bg?.Flash(true);
        Host.Sound.PostEvent(SoundNames.RingOfAnn, GameObject);
    }

    protected override void Tick()
    {
        var dt = isBirth ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime;
        GameObject.LocalScale += new Vector2(expandRate * dt);
        if (!ending && GameObject.LocalScale.X > delay + FullScale)
        {
            ending = true;
            StartSequence(End());
        }
        else if (ending && flashLook != null)
        {
            // The end's light fades out rather than cutting off: one soft swell, not a strobe.
            endTime += dt;
            flashLook.Color = flashColour.WithAlpha(flashColour.A * Math.Clamp(1f - (endTime / EndWait), 0f, 1f));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.GameObject;
        // A meteor with two colliders enters twice; it is purged once.
        if (obj.Tag != Meteor.Tag || !obj.Exists)
        {
            return;
        }

        obj.Destroy();
        ss.DisplayText(Host.Texts.Get("award.purged"), 1);
        ss.KeepCombo();
    }

    private IEnumerator<Wait> End()
    {
        flash.SetActive(!Host.Settings.ReduceFlashing);
        meteors.Clear();
        Host.Scenes.FindAllWithTag(Meteor.Tag, meteors);
        for (var i = 0; i < meteors.Count; i++)
        {
            meteors[i].Destroy();
        }

        meteors.Clear();
        Host.Sound.PostEvent(SoundNames.RingOfEnd, GameObject);
        yield return Wait.Seconds(EndWait);

        bg?.Flash(false);
        var holder = GameObject.Parent;
        if (holder != null)
        {
            var weakness = holder.GetComponent<MeteorWeakness>();
            if (weakness != null)
            {
                weakness.BossDamage();
            }
            else
            {
                holder.GetComponent<MeteorPinata>()?.SpawnOnDeath();
            }
        }

        Host.Sound.PostEvent(SoundNames.RingOfWhine, GameObject);
        if (pinata != null)
        {
            pinata.Destroy();
        }
        else
        {
            GameObject.Destroy();
        }
    }
}
