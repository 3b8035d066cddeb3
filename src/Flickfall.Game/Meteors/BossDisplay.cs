using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Meteors;

/// <summary>
/// Tells the player about the boss: a banner names it as it comes and says how it is beaten, a gauge in the
/// meteor counter's place shows its weak points left, and a second banner marks its defeat. Watches the
/// spawner's phase, so it needs no call from the boss.
/// </summary>
public sealed class BossDisplay : Component
{
    /// <summary>Game seconds the arrival banner stands, and the defeat banner.</summary>
    public const float ArrivalTime = 4.5f;
    public const float DefeatTime = 3f;

    /// <summary>Game seconds a banner takes to fade out at the end of its time.</summary>
    public const float FadeTime = 0.6f;

    public const string ArrivalTitle = "boss.arrival.title";
    public const string ArrivalLine = "boss.arrival.line";
    public const string DefeatTitle = "boss.defeat.title";
    public const string DefeatLine = "boss.defeat.line";

    [RequiredPartner]

    public MeteorSpawn ms = null!;

    /// <summary>The banner: its root, title and line under it.</summary>
    [RequiredPartner]
    public SceneObject banner = null!;
    [RequiredPartner]
    public UiText title = null!;
    [RequiredPartner]
    public UiText line = null!;

    /// <summary>The gauge shown while the boss is out, one lit pip per weak point left.</summary>
    [RequiredPartner]
    public SceneObject gauge = null!;
    public UiImage[] pips = [];
    public Color lit = Color.White;
    public Color spent = Color.Clear;

    public float bannerLeft;
    private bool bossOut;
    private SceneObject? boss;
    private BossArray? array;
    private Color titleColour;
    private Color lineColour;

    protected override void Start()
    {
        titleColour = title.Color;
        lineColour = line.Color;
        banner.SetActive(false);
        gauge.SetActive(false);
    }

    // After every Tick of the frame: the boss falls in its own Tick, and the frame that brings the meteor
    // counter back must not draw the weak points over it.
    protected override void LateTick()
    {
        var isOut = ms.currentPhase == MeteorSpawn.Phase.BOSS;
        if (isOut && !bossOut)
        {
            Show(ArrivalTitle, ArrivalLine, ArrivalTime);
        }
        else if (!isOut && bossOut)
        {
            // The phase leaves the boss only at its defeat.
            Show(DefeatTitle, DefeatLine, DefeatTime);
            boss = null;
            array = null;
        }

        bossOut = isOut;
        gauge.SetActive(isOut);
        if (isOut)
        {
            ShowWeakPoints();
        }

        FadeBanner(Host.Time.DeltaTime);
    }

    private void ShowWeakPoints()
    {
        if (boss == null || !boss.Exists)
        {
            boss = Host.Scenes.FindWithTag(BossArray.Tag);
            array = boss?.GetComponent<BossArray>();
        }

        var left = array?.hp ?? 0;
        var total = array?.numTilWeakness.Length ?? 0;
        for (var i = 0; i < pips.Length; i++)
        {
            pips[i].GameObject.SetActive(i < total);
            pips[i].Color = i < left ? lit : spent;
        }
    }

    private void Show(string titleKey, string lineKey, float seconds)
    {
        title.SetText(titleKey);

        line.SetText(lineKey);

        bannerLeft = seconds;
        banner.SetActive(true);
    }

    private void FadeBanner(float dt)
    {
        if (bannerLeft <= 0)
        {
            return;
        }

        bannerLeft -= dt;
        if (bannerLeft <= 0)
        {
            banner.SetActive(false);
            return;
        }

        var alpha = Math.Clamp(bannerLeft / FadeTime, 0f, 1f);
        title.Color = titleColour.WithAlpha(titleColour.A * alpha);

        line.Color = lineColour.WithAlpha(lineColour.A * alpha);
    }
}
