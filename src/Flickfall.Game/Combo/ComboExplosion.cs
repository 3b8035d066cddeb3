using System.Globalization;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Combo;

/// <summary>
/// The mega blast of a fully charged combo gauge. It catches every meteor that enters its zone in its first
/// moment, then destroys them all at once, pays their coins, counts them as slain, awards the mega-blast text
/// and tells the style system that the charge is spent; it removes itself a little later.
/// </summary>
public sealed class ComboExplosion : Component
{
    /// <summary>Game seconds the zone gathers meteors before the blast.</summary>
    public const float GatherTime = 0.2f;
    public const float Linger = 0.8f;
    public const int PointsPerMeteor = 5;

    /// <summary>The meteors caught, each in the life it was caught in: one gone and back as a new copy is not taken.</summary>
    public List<LifeRef<Collider>> collidedObjects = [];
    [RequiredPartner]
    public ParticleEmitter comboPart = null!;
    /// <summary>The reference manager and the orb's style system, found at the start.</summary>
    public RefManager refMngr = null!;
    public StyleSystem ss = null!;

    /// <summary>The blast spends the gauge's charge when it is done; one set off by the base's break spends none.</summary>
    public bool spendsCharge = true;

    private readonly List<LifeRef<Collider>> snapshot = [];

    protected override void Start()
    {
        var references = RefManager.Find(Host.Scenes);
        var style = Host.Scenes.FindWithTag(PlayerControl.Tag)?.GetComponent<StyleSystem>();
        if (!Needs(references, nameof(refMngr)) || !Needs(style, nameof(ss)))
        {
            return;
        }

        refMngr = references;
        ss = style;
        StartSequence(Blast());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == Meteor.Tag)
        {
            collidedObjects.Add(other);
        }
    }

    private IEnumerator<Wait> Blast()
    {
        comboPart.Play();
        yield return Wait.Seconds(GatherTime);

        // Meteors that enter from here on are only recorded.
        snapshot.Clear();
        snapshot.AddRange(collidedObjects);
        var at = GameObject.Position;
        var count = 0;
        for (var i = 0; i < snapshot.Count; i++)
        {
            // A life that is over reads null, whether the meteor is gone or back as a new one.
            if (snapshot[i].Value?.GameObject is not { } victim)
            {
                continue;
            }

            var worth = victim.GetComponent<Meteor>()?.worth ?? 0;
            // The coin manager is optional on the reference manager: a scene without coins pays none.
            refMngr.coinMngr?.SpawnCoin(worth, victim.Position);
            ss.EnemySlained(at);
            victim.Destroy();
            count++;
        }

        snapshot.Clear();

        // A blast that caught nothing still pays as one, and still spends the charge.
        count = Math.Max(count, 1);
        ss.DisplayText(Host.Texts.Format("award.megablast", "count", count), PointsPerMeteor * count);
        if (spendsCharge)
        {
            ss.ReportAction();
        }

        if (Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>() is { } gm)
        {
            gm.megaBlasts++;
        }

        Host.Sound.PostEvent(SoundNames.ExplosionMega, GameObject);
        yield return Wait.Seconds(Linger);
        GameObject.Destroy();
    }
}
