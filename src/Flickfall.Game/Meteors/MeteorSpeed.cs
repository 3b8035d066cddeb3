using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Meteors;

/// <summary>Marks a fast meteor; its warning marker stays until the meteor is seen or first touches something.</summary>
public sealed class MeteorSpeed : Component
{
    /// <summary>The warning marker, handed by the builder; gone once dropped, and a pooled copy comes back without it.</summary>
    [OptionalPartner]
    public SceneObject? alert;
    public bool isFree = true;
    public bool bumped;


    protected override void OnFirstEnable()
    {
        isFree = true;
        bumped = false;
    }

    protected override void OnContact(in Contact contact)
    {
        var tag = contact.Other.Tag;
        if (tag == Meteor.Tag || tag == PlayerControl.Tag)
        {
            bumped = true;
            DropAlert();
        }
    }

    protected override void LateTick()
    {
        if (bumped)
        {
            isFree = false;
        }
    }

    /// <summary>Removes the warning marker.</summary>
    public void DropAlert()
    {
        if (alert != null)
        {
            alert.Destroy();
            alert = null;
        }
    }
}
