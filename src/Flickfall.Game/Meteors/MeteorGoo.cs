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

    public Meteor? meteorScript;
    public GameManager? gm;

    protected override void OnFirstEnable()
    {
        meteorScript ??= GetComponent<Meteor>();
        if (meteorScript != null)
        {
            meteorScript.amGoo = true;
        }

        gm = Host.Scenes.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
        Needs(meteorScript);
        Needs(gm);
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
            gm?.NoteReachedBase(meteorScript?.spawner?.CauseOf(GameObject) ?? DeathCauses.Goo);
            gm?.GameOver();
        }
    }

    private IEnumerator<Wait> Dissolve()
    {
        yield return Wait.Seconds(DissolveTime);
        if (meteorScript != null)
        {
            meteorScript.amGoo = false;
        }

        GameObject.Destroy();
    }
}
