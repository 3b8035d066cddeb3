using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>
/// A goo meteor: the orb cannot bump it (touching it smears the orb and dissolves the goo), and if it reaches
/// the home base the run ends at once, whatever defences are up.
/// </summary>
public sealed class MeteorGoo : Component
{
    public const float DissolveTime = 0.1f;

    /// <summary>Its own meteor, handed by the builder.</summary>
    [RequiredPartner]
    public Meteor meteorScript = null!;
    /// <summary>The game manager, found at the first enable: the goo at the base ends the run.</summary>
    public GameManager gm = null!;

    protected override void OnFirstEnable()
    {
        // The meteor is marked as goo here, before the host's check at the start: the partners are checked first.
        if (!PartnersWired())
        {
            return;
        }

        meteorScript.amGoo = true;
        var manager = Host.Scenes.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
        if (Needs(manager, nameof(gm)))
        {
            gm = manager;
        }
    }

    protected override void OnContact(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag == PlayerControl.Tag)
        {
            // The orb smears itself (it knows what goo is); the goo only dissolves.
            StartSequence(Dissolve());
        }
        else if (other.Tag == GameTags.HQ)
        {
            gm.NoteReachedBase(meteorScript.spawner.CauseOf(GameObject));
            gm.GameOver();
        }
    }

    private IEnumerator<Wait> Dissolve()
    {
        yield return Wait.Seconds(DissolveTime);
        meteorScript.amGoo = false;

        GameObject.Destroy();
    }
}
