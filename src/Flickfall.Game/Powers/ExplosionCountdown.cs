using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Powers;

/// <summary>
/// The armed state of a bumped meteor: a fuse that flashes faster and faster, then a blast that destroys the
/// meteors in its zone, pays their coins and counts them as slain. Sits on the meteor's explosion child, which
/// stays inactive until the orb bumps the meteor.
/// </summary>
public sealed class ExplosionCountdown : Component
{
    /// <summary>The first half-flash of the fuse; each flash after it is a tenth shorter.</summary>
    public const float FirstGap = 0.15f;
    public const float GapShrink = 0.9f;
    public const float BlastRadius = 0.5f;
    public const float BlastLinger = 0.8f;
    public static readonly Vector2 BlastScale = new(0.75f, 0.75f);

    /// <summary>The blast while the explosive power-up runs; each fuse armed meanwhile keeps a quarter of its time.</summary>
    public const float PoweredBlastRadius = 2.5f;
    public static readonly Vector2 PoweredBlastScale = new(2.5f, 2.5f);
    public const float PowerTimeKept = 0.25f;

    public float fuseTime = 1f;
    public Color flashOn = Color.White;
    public Color flashOff = Color.Clear;
    [RequiredPartner]
    public SpriteRenderer srFlash = null!;
    [RequiredPartner]
    public SceneObject lastBlast = null!;
    [RequiredPartner]
    public SceneObject trailParticle = null!;
    [RequiredPartner]
    public CircleCollider cc = null!;
    public List<Collider> collidedObjects = [];
    public bool isExploded;
    public int myWorth;
    /// <summary>The orb's style system, the reference manager and the power manager, found at the first enable.</summary>
    public StyleSystem ss = null!;
    public RefManager refMngr = null!;
    public ArcadePowerManager apm = null!;

    private readonly List<Collider> snapshot = [];
    private Meteor? armed;
    // One delegate, made with the component, to add and remove: a method group makes a new one each time.
    private readonly Action detonate;
    private int jumboLayer = -1;
    private int poweroLayer = -1;

    public ExplosionCountdown() => detonate = Detonate;

    protected override void OnFirstEnable()
    {
        var style = Host.Scenes.FindWithTag(PlayerControl.Tag)?.GetComponent<StyleSystem>();
        var references = RefManager.Find(Host.Scenes);
        var powers = Host.Scenes.FindWithTag(ArcadePowerManager.Tag)?.GetComponent<ArcadePowerManager>();
        if (!Needs(style, nameof(ss)) || !Needs(references, nameof(refMngr)) || !Needs(powers, nameof(apm)))
        {
            return;
        }

        ss = style;
        refMngr = references;
        apm = powers;
        jumboLayer = Host.Physics.LayerFromName("Jumbo");
        poweroLayer = Host.Physics.LayerFromName("Powero");
        isExploded = false;
        StartSequence(Fuse(fuseTime, FirstGap));
        var powered = false;
        if (apm.isExpPow)
        {
            apm.powerCounter *= PowerTimeKept;
            powered = true;
        }

        cc.Radius = powered ? PoweredBlastRadius : BlastRadius;

        lastBlast.LocalScale = powered ? PoweredBlastScale : BlastScale;
        lastBlast.SetActive(false);

        var meteor = GameObject.Parent;
        if (meteor == null)
        {
            GameObject.Destroy();
            return;
        }

        var kind = meteor.GetComponent<Meteor>();
        if (kind != null)
        {
            myWorth = kind.worth;
            armed = kind;
            kind.Detonated += detonate;
        }
    }

    protected override void OnDestroyed()
    {
        if (armed != null)
        {
            armed.Detonated -= detonate;
        }
    }

    private void Detonate()
    {
        if (GameObject.ActiveInHierarchy)
        {
            ExplodeOnContact(null);
        }
    }

    /// <summary>Sets the explosion off at once (a meteor touched the armed one, or a boss diamond did); no collider from a diamond.</summary>
    public void ExplodeOnContact(Collider? other)
    {
        if (other != null && !collidedObjects.Contains(other))
        {
            collidedObjects.Add(other);
        }

        if (!isExploded)
        {
            Explode();
        }
    }

    protected override void OnTriggerEnter(Collider other) => Consider(other);

    protected override void OnTriggerStay(Collider other) => Consider(other);

    protected override void OnTriggerExit(Collider other) => collidedObjects.Remove(other);

    private void Consider(Collider other)
    {
        var obj = other.GameObject;
        if (obj.Tag != Meteor.Tag || obj.Layer == jumboLayer || obj.Layer == poweroLayer || collidedObjects.Contains(other))
        {
            return;
        }

        collidedObjects.Add(other);
    }

    private IEnumerator<Wait> Fuse(float duration, float gap)
    {
        while (duration > 0)
        {
            SetFlash(flashOn);
            yield return Wait.Seconds(gap);
            SetFlash(flashOff);
            yield return Wait.Seconds(gap);
            duration -= 2 * gap;
            gap *= GapShrink;
        }

        if (!isExploded)
        {
            Explode();
        }
    }

    /// <summary>The blast; the zone lingers a moment, then goes. Nothing goes off on an object that is switched off or gone.</summary>
    private void Explode()
    {
        if (!GameObject.ActiveInHierarchy || !GameObject.Exists)
        {
            return;
        }

        isExploded = true;
        var meteor = GameObject.Parent;
        if (meteor != null)
        {
            GameObject.SetParent(null);
            meteor.Destroy();
        }

        srFlash.Enabled = false;

        lastBlast.SetActive(true);
        trailParticle.SetActive(false);
        Host.Sound.PostEvent(SoundNames.ExplosionRegular, GameObject);

        var at = GameObject.Position;
        ss.EnemySlained(at);

        // A meteor destroyed here may leave the zone in this same pass; walk a copy.
        snapshot.Clear();
        snapshot.AddRange(collidedObjects);
        var destroyed = 0;
        for (var i = 0; i < snapshot.Count; i++)
        {
            var victim = snapshot[i]?.GameObject;
            if (victim == null || !victim.Exists)
            {
                continue;
            }

            var kind = victim.GetComponent<Meteor>();
            if (kind != null && kind.amJumbo)
            {
                continue;
            }

            PayCoins(kind?.worth ?? 0, victim.Position);
            ss.EnemySlained(at);
            victim.Destroy();
            destroyed++;
        }

        snapshot.Clear();
        if (destroyed > 0)
        {
            ss.DisplayText(Host.Texts.Format("award.blasted", "points", 10), 10);
        }

        PayCoins(myWorth, at);
        DestroyAfter(BlastLinger);
    }

    // The coin manager is optional on the reference manager: a scene without coins pays none.
    private void PayCoins(int worth, Vector2 at) => refMngr.coinMngr?.SpawnCoin(worth, at);

    private void SetFlash(Color color)
    {
        // Reduced flashing: the fuse glows steadily between its two colours; the blast keeps its time.
        srFlash.Color = Host.Settings.ReduceFlashing ? Color.Lerp(flashOff, flashOn, 0.5f) : color;
    }
}
