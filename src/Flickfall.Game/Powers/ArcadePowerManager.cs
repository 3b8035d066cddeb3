using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Powers;

/// <summary>
/// Counts destroyed enemies down to a power star, which flickers between the power-up kinds until the orb
/// catches it; the kind it shows then runs for its length with its name on screen, and counting resumes when it
/// ends. Lives on the object tagged "PowerManager".
/// </summary>
public sealed class ArcadePowerManager : Component
{
    public const string Tag = "PowerManager";

    /// <summary>Kills before the first star of a battle (the battle's start lowers it from the idle value).</summary>
    public const int BattleStartCounter = 10;
    public const int IdleCounter = 100;

    [RequiredPartner]

    public StyleSystem ss = null!;
    [RequiredPartner]
    public UiText powerText = null!;

    /// <summary>The time the active power has left, shown in the kind's colour; hidden while none runs.</summary>
    [RequiredPartner]
    public UiSlider powerTime = null!;
    public bool isTesting;
    public int testIndex;
    [RequiredPartner]
    public Template powerStar = null!;
    public int spawnCountdown = 20;
    public int spawnCounter;
    public PowerUp[] powerList = [];
    public int powerIndex;
    public float powerCounter;
    public string powerName = "";
    public float powerLength;
    public bool standby;
    public bool isExpPow;
    public SceneObject? _powerStar;
    /// <summary>The power meteor's spawner.</summary>
    public MeteorPowerSpawn? _mps;
    public float refreshTimer = -1f;
    public float refreshRate = 4f;

    /// <summary>The kind offered or active; null when the list is empty.</summary>
    public PowerUp? Current => powerIndex >= 0 && powerIndex < powerList.Length ? powerList[powerIndex] : null;

    // Every kill the style system counts brings the next star nearer.
    protected override void OnCreate()
    {
        ss.EnemySlain += EnemySlain;
    }

    private void EnemySlain(Vector2 at) => CounterDown(1, at);

    protected override void OnFirstEnable()
    {
        powerCounter = 0;
        spawnCounter = IdleCounter;
        refreshTimer = -1f;
        ShowPowerText("");
        standby = false;
        isExpPow = false;
    }

    /// <summary>One or more enemies were destroyed at <paramref name="senderPos"/>.</summary>
    public void CounterDown(int mass, Vector2 senderPos)
    {
        if ((ss == null || !ss.isTutorial) && !standby)
        {
            spawnCounter -= mass;
        }

        if (spawnCounter > 0 || standby || powerStar == null || powerList.Length == 0)
        {
            return;
        }

        _powerStar = Host.Scenes.Instantiate(powerStar, senderPos);
        _mps = _powerStar.GetComponent<MeteorPowerSpawn>();
        OfferKind();
        spawnCounter = spawnCountdown;
        refreshTimer = 1f / refreshRate;
    }

    /// <summary>Records the offered kind's name and length; a star is out or a power runs, so counting pauses.</summary>
    public void SetupPower(string name, float length)
    {
        powerName = name;
        powerLength = length;
        standby = true;
    }

    /// <summary>The orb caught the star: the kind it shows right now starts.</summary>
    public void TriggerPower()
    {
        // A star touched twice in one step starts its power once.
        if (refreshTimer <= 0 || Current == null)
        {
            return;
        }

        Current.TriggerPowerUp();
        powerCounter = powerLength;
        ShowPowerText(powerName);
        ShowPowerTime(true);
        refreshTimer = -1f;
        _powerStar = null;
        _mps = null;
    }

    protected override void Tick()
    {
        var dt = Host.Time.DeltaTime;
        if (powerCounter > 0)
        {
            powerCounter -= dt;
            if (powerLength > 0)
            {
                powerTime.Value = powerCounter / powerLength;
            }

            if (powerCounter <= 0)
            {
                EndPower();
            }
        }

        if (refreshTimer > 0)
        {
            if (_powerStar == null || !_powerStar.Exists)
            {
                LoseStar();
                return;
            }

            refreshTimer -= dt;
            if (refreshTimer <= 0)
            {
                RefreshPower();
                refreshTimer = 1f / refreshRate;
            }
        }
    }

    private void RefreshPower() => OfferKind();

    private void EndPower()
    {
        Current?.TriggerPowerEnd();
        ShowPowerText("");
        ShowPowerTime(false);
        standby = false;
    }

    // A star gone without a catch (a ring, a cleaner, out of the field) would otherwise hold counting for good.
    private void LoseStar()
    {
        refreshTimer = -1f;
        _powerStar = null;
        _mps = null;
        standby = false;
    }

    private void OfferKind()
    {
        powerIndex = isTesting ? Math.Clamp(testIndex, 0, powerList.Length - 1) : Host.Random.Range(0, powerList.Length);
        if (_mps != null)
        {
            powerList[powerIndex].Initialized(this, _mps);
        }
    }

    private void ShowPowerText(string name)
    {
        powerText.SetText(name);
        if (Current?.sprite is { } look && name.Length > 0)
        {
            powerText.Color = look.Color;
        }
    }

    /// <summary>Shows the time bar full, in the kind's colour, or hides it.</summary>
    private void ShowPowerTime(bool visible)
    {
        if (powerTime == null)
        {
            return;
        }

        powerTime.GameObject.SetActive(visible);
        powerTime.Value = 1f;
        if (visible && Current?.sprite is { } look)
        {
            powerTime.FillColor = look.Color;
            powerTime.BackgroundColor = look.Color.WithAlpha(0.15f);
        }
    }
}
