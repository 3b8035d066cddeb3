using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Abilities;

/// <summary>A longer aim line.</summary>
public sealed class AimUP : BuffAbility
{
    private DragIndicator target = null!;

    protected override void Find(SceneObject player) => target = Part<DragIndicator>(FindObject(DragIndicator.ObjectName));

    public override void Apply()
    {
        base.Apply();
        target.aimLength += buffAmount;
    }
}

/// <summary>A longer combo window, in seconds.</summary>
public sealed class ComboTimeUP : BuffAbility
{
    private StyleSystem target = null!;

    protected override void Find(SceneObject player) => target = Part<StyleSystem>(player);

    public override void Apply()
    {
        base.Apply();
        target.comboTime += buffAmount;
    }
}

/// <summary>A better chance of an extra point on every scored action.</summary>
public sealed class MoneyUP : Ability
{
    public const float RateStep = 30f;

    private GameManager target = null!;

    protected override void Find(SceneObject player) => target = Part<GameManager>(FindObject(GameManager.ObjectName));

    public override void Apply()
    {
        base.Apply();
        target.extraMoneyRate += RateStep;
    }
}

/// <summary>
/// Raises the base's shield again. The card brings the shield even to a run without the shield skill: a
/// player who picks a shield expects to see one.
/// </summary>
public sealed class ShieldUP : Ability
{
    private Shield target = null!;

    protected override void Find(SceneObject player) => target = Part<Shield>(FindObject(Shield.ObjectName));

    public override void Apply()
    {
        base.Apply();
        target.GameObject.SetActive(true);
        target.ShieldUp();
    }
}

/// <summary>A bigger orb.</summary>
public sealed class SizeUP : SizeAbility
{
    private SceneObject target = null!;

    protected override void Find(SceneObject player) => target = player;

    public override void Apply()
    {
        base.Apply();
        target.LocalScale += sizeUP;
    }
}

/// <summary>A stronger flick; the working multiplier picks it up at the next refresh.</summary>
public sealed class SpeedUP : BuffAbility
{
    private PlayerSpeed target = null!;

    protected override void Find(SceneObject player) => target = Part<PlayerSpeed>(player);

    public override void Apply()
    {
        base.Apply();
        target.flickMult += buffAmount;
    }
}

/// <summary>A longer freeze: the last wind's alert lasts longer.</summary>
public sealed class TimeStopUP : BuffAbility
{
    private PlayerControl target = null!;

    protected override void Find(SceneObject player) => target = Part<PlayerControl>(player);

    public override void Apply()
    {
        base.Apply();
        target.freezeLength += buffAmount;
    }
}

/// <summary>A heavier orb that knocks meteors harder.</summary>
public sealed class WeightUP : BuffAbility
{
    private RigidBody target = null!;

    protected override void Find(SceneObject player) => target = Part<RigidBody>(player);

    public override void Apply()
    {
        base.Apply();
        target.Mass += buffAmount;
    }
}

/// <summary>A wider atmosphere, where coins drift within the orb's reach.</summary>
public sealed class ZoneUP : SizeAbility
{
    public const string AtmosphereName = "Atmosphere";

    private SceneObject target = null!;

    protected override void Find(SceneObject player) => target = FindObject(AtmosphereName);

    public override void Apply()
    {
        base.Apply();
        target.LocalScale += sizeUP;
    }
}

/// <summary>One more frost orb circling the base, five at most.</summary>
public sealed class FrostOrbUP : Ability
{
    private Orbit target = null!;

    protected override void Find(SceneObject player) => target = Part<Orbit>(FindObject(Orbit.ObjectName));

    public override void Apply()
    {
        base.Apply();
        target.OrbLV += 1;
    }
}

/// <summary>The first card switches the slow zone on; each further one raises its level.</summary>
public sealed class SlowZoneUP : Ability
{
    private SceneObject zone = null!;

    protected override void Find(SceneObject player) =>
        zone = Found(Part<RefManager>(FindObject(RefManager.ObjectName)).slowZone, "slow zone");

    public override void Apply()
    {
        base.Apply();
        if (!zone.ActiveSelf)
        {
            zone.SetActive(true);
        }
        else
        {
            Part<SlowZone>(zone).RaiseLevel();
        }
    }
}

/// <summary>The orb floats free of gravity.</summary>
public sealed class ZeroGrav : Ability
{
    private RigidBody target = null!;

    protected override void Find(SceneObject player) => target = Part<RigidBody>(player);

    public override void Apply()
    {
        base.Apply();
        target.GravityScale = 0f;
    }
}
