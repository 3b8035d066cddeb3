/*
 * Spins the meteor in place and turns the orb's touch into the start of the battle. A touch clears
 * the vortex and the strike hint, then calls the holder's StartBattle unless isTutorial is set.
 * Touches may repeat, since StartBattle returns at once when isBattle is already true.
 */
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Core;

/// <summary>The messenger meteor turning in place; striking it starts the battle.</summary>
public sealed class MeteorMessenger : Component
{
    public SceneObject? vortex;
    [RequiredPartner]
    public MessengerHolder mh = null!;
    /// <summary>
    /// Written by MessengerHolder.SetIsTutorial, which StartBattle also calls with false.
    /// </summary>
    public bool isTutorial;

    private RigidBody? body;

    protected override void Start()
    {
        Needs(vortex);
        body = GetComponent<RigidBody>();
    }

    protected override void Tick()
    {
        // Five degrees a frame, whatever the time scale.
        if (body != null)
        {
            body.Rotation += 5f;
        }
        else
        {
            GameObject.Rotation += 5f;
        }
    }

    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.Tag != PlayerControl.Tag)
        {
            return;
        }

        if (vortex != null)
        {
            vortex.Destroy();
            // Cleared so that a later touch skips this block.
            vortex = null;
        }

        // Comes before StartBattle, which nulls strikeHint when it destroys the home hint.
        mh.strikeHint?.SetActive(false);
        if (!isTutorial)
        {
            mh.StartBattle();
        }
    }
}
