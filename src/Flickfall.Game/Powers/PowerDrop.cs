using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Powers;

/// <summary>
/// The ability star: it falls to the ground turning, then lies there glowing; the orb touching it once it has
/// landed stops time and opens the ability-card choice. Before landing it lets the orb pass.
/// </summary>
public sealed class PowerDrop : Component
{
    public const float Spin = 10f;
    public const float GroundHeight = -4.4f;

    public RigidBody? rb;
    /// <summary>The game manager, found at the first enable: it opens the card choice.</summary>
    public GameManager gm = null!;
    public bool m_powered;
    [RequiredPartner]
    public SceneObject trail = null!;
    /// <summary>The trail shown once the star lies on the ground.</summary>
    [RequiredPartner]
    public SceneObject cTrail = null!;

    protected override void OnFirstEnable()
    {
        rb ??= GetComponent<RigidBody>();
        m_powered = false;
        var manager = Host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
        if (Needs(manager, nameof(gm)))
        {
            gm = manager;
        }

        trail.SetActive(true);
        cTrail.SetActive(false);
        Needs(rb);
    }

    protected override void Tick()
    {
        if (m_powered)
        {
            return;
        }

        if (rb != null)
        {
            rb.Rotation += Spin;
        }

        if (GameObject.Position.Y < GroundHeight)
        {
            cTrail.SetActive(true);
            if (rb != null)
            {
                rb.FreezeRotation = true;
                rb.Velocity = System.Numerics.Vector2.Zero;
            }

            m_powered = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_powered || other.GameObject.Tag != PlayerControl.Tag || !GameObject.Exists)
        {
            return;
        }

        var tm = RefManager.Find(Host.Scenes)?.tm;
        if (tm != null)
        {
            tm.TimeStop();
        }
        else
        {
            TimeManager.SetTimeScale(Host.Time, 0f);
        }

        gm.PowerUP();
        GameObject.Destroy();
    }
}
