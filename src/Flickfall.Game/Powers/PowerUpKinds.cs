using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Powers;

/// <summary>A ring of annihilation from the orb: it clears the field. Its end is silent.</summary>
public sealed class PowerUp_Clear : PowerUp
{
    /// <summary>The ring of annihilation; the power list's builder hands it.</summary>
    public required Template ROR;

    public override void Initialized(ArcadePowerManager apm, MeteorPowerSpawn mps)
    {
        base.Initialized(apm, mps);
        FindPlayer();
    }

    public override void TriggerPowerUp()
    {
        base.TriggerPowerUp();
        Host.Scenes.Instantiate(ROR, player.Position);
    }

    // The ring has done its work by the time the power runs out: no sound, nothing to undo.
    public override void TriggerPowerEnd()
    {
    }
}

/// <summary>A bigger, heavier orb; at the end the orb's resting size and mass come back, whatever they were before.</summary>
public sealed class PowerUp_Embiggen : PowerUp
{
    public float biggenSize = 2f;
    public float biggenMass = 50f;
    public float restMass = 10f;
    public RigidBody rb = null!;

    public override void Initialized(ArcadePowerManager apm, MeteorPowerSpawn mps)
    {
        base.Initialized(apm, mps);
        FindPlayer();
        rb = Found(player.GetComponent<RigidBody>(), "orb's body");
    }

    public override void TriggerPowerUp()
    {
        base.TriggerPowerUp();
        Resize(biggenSize, biggenMass);
    }

    public override void TriggerPowerEnd()
    {
        base.TriggerPowerEnd();
        Resize(1f, restMass);
    }

    private void Resize(float size, float mass)
    {
        player.LocalScale = new Vector2(size, size);
        rb.Mass = mass;
    }
}

/// <summary>Armed meteors blast wider while it runs; each fuse armed meanwhile cuts its time to a quarter.</summary>
public sealed class PowerUp_Explosion : PowerUp
{
    public override void TriggerPowerUp()
    {
        base.TriggerPowerUp();
        apMngr.isExpPow = true;
    }

    public override void TriggerPowerEnd()
    {
        base.TriggerPowerEnd();
        apMngr.isExpPow = false;
    }
}

/// <summary>Phantom orbs burst from the orb and bump meteors as it does, until the power ends.</summary>
public sealed class PowerUp_Phantom : PowerUp
{
    public int phantomNum = 3;
    /// <summary>The phantom orb; the power list's builder hands it.</summary>
    public required Template phantom;

    private readonly List<SceneObject> phantoms = [];

    public override void Initialized(ArcadePowerManager apm, MeteorPowerSpawn mps)
    {
        base.Initialized(apm, mps);
        FindPlayer();
    }

    public override void TriggerPowerUp()
    {
        base.TriggerPowerUp();
        for (var i = 0; i < phantomNum; i++)
        {
            Host.Scenes.Instantiate(phantom, player.Position);
        }
    }

    public override void TriggerPowerEnd()
    {
        base.TriggerPowerEnd();
        phantoms.Clear();
        Host.Scenes.FindAllWithTag(Phantom.Tag, phantoms);
        for (var i = 0; i < phantoms.Count; i++)
        {
            phantoms[i].Destroy();
        }

        phantoms.Clear();
    }
}

/// <summary>Time slows to a tenth and is held there against the finger's own slow-down until the power ends.</summary>
public sealed class PowerUp_Slow : PowerUp
{
    public const float SlowScale = 0.1f;

    public RefManager refMngr = null!;
    /// <summary>The time manager.</summary>
    public TimeManager tm = null!;
    public bgBrightness bg = null!;
    public PlayerSpeed playerSpd = null!;

    public override void Initialized(ArcadePowerManager apm, MeteorPowerSpawn mps)
    {
        base.Initialized(apm, mps);
        var scenes = apm.Host.Scenes;
        refMngr = Found(RefManager.Find(scenes), "reference manager");
        tm = Found(refMngr.tm, "time manager");
        bg = Found(refMngr.bg, "background");
        FindPlayer();
        playerSpd = Found(player.GetComponent<PlayerSpeed>(), "orb's speed");
    }

    public override void TriggerPowerUp()
    {
        base.TriggerPowerUp();
        bg.Warudo(true);
        playerSpd.SetOnHold(true);
        playerSpd.WarudoSpeed(true);
        tm.TimeSlow(SlowScale);
        tm.OnHold();
    }

    public override void TriggerPowerEnd()
    {
        base.TriggerPowerEnd();
        bg.Warudo(false);
        playerSpd.SetOnHold(false);
        playerSpd.WarudoSpeed(false);
        tm.Release();
    }
}

/// <summary>The orb's top flick speed rises to its highest level; at the end it drops back to the first.</summary>
public sealed class PowerUp_Speed : PowerUp
{
    public const int PoweredLevel = 2;

    public PlayerSpeed playerSpd = null!;

    public override void Initialized(ArcadePowerManager apm, MeteorPowerSpawn mps)
    {
        base.Initialized(apm, mps);
        FindPlayer();
        playerSpd = Found(player.GetComponent<PlayerSpeed>(), "orb's speed");
    }

    public override void TriggerPowerUp()
    {
        base.TriggerPowerUp();
        playerSpd.SetSpeedLV(PoweredLevel);
    }

    public override void TriggerPowerEnd()
    {
        base.TriggerPowerEnd();
        playerSpd.SetSpeedLV(0);
    }
}
