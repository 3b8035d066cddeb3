using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// On the home base: a meteor that gets through puts the orb and the camera back, raises the shield, ends the
/// last wind's alert and clears every meteor, so the mission's play starts again; the tutorial never ends.
/// </summary>
public sealed class TutorialHQ : Component
{
    public SceneObject? player;
    public SceneObject? vcam1;
    public SceneObject? shield;
    public LastWind? lw;
    public Vector2 startPos;
    public Vector2 startCamPos;

    private readonly List<SceneObject> meteors = [];

    protected override void Start()
    {
        startPos = player?.Position ?? Vector2.Zero;
        startCamPos = vcam1?.Position ?? Vector2.Zero;
    }

    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.Tag != Meteor.Tag)
        {
            return;
        }

        if (player?.GetComponent<RigidBody>() is { } body)
        {
            body.Position = startPos;
            body.Velocity = Vector2.Zero;
        }
        else if (player != null)
        {
            player.Position = startPos;
        }

        if (vcam1 != null)
        {
            vcam1.Position = startCamPos;
        }

        if (shield != null)
        {
            shield.SetActive(true);
            shield.GetComponent<Shield>()?.ShieldUp();
        }

        lw?.Reset();
        Host.Scenes.FindAllWithTag(Meteor.Tag, meteors);
        foreach (var meteor in meteors)
        {
            meteor.Destroy();
        }

        meteors.Clear();
    }
}
