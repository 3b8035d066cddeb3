using System.Globalization;
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;

namespace Flickfall.Game.Combo;

/// <summary>One floating score text waiting for its turn.</summary>
public readonly record struct TextQue(string text, int score, int colorIndex);

/// <summary>
/// The scoring heart: counts the combo and its multiplier, turns every award into points and heat, queues
/// floating texts, keeps the combo score that fortifies and charges, and handles the break. Sits on the orb
/// (tag "Player"), so it receives the orb's contacts; the style moves are recognised by <see cref="awards"/>
/// and the interface is shown by <see cref="display"/>.
/// </summary>
public class StyleSystem : Component
{
    public Vector2 flickStartPos;
    public bool hasFlicked;
    public float comboScore;
    public float comboTime = 2.5f;
    public bool isCombo;
    public int combo;
    /// <summary>Seconds left of the combo window, counting down; <see cref="ComboTimer"/> is the full window it restarts at.</summary>
    public float comboTimer;
    public List<TextQue> textQue = [];
    public int maxComboExt = 5;
    public float fortThreshold = 60f;
    public float levelThreshold = 120f;
    public float comboBurn = 4f;
    public float maxVel = 30f;
    public bool comboCharged;
    public bool waitForResponse;
    public bool isBurn;
    public bool isBreak;
    public bool isTutorial;

    /// <summary>Invoked on every meteor contact of the orb.</summary>
    public List<Action> OnMeteorHit { get; } = [];

    public float queTimer;
    public float lateVel;
    [RequiredPartner]
    public GameManager gm = null!;
    [RequiredPartner]
    public MeteorSpawn ms = null!;
    [RequiredPartner]
    public ComboFX comboFX = null!;
    [RequiredPartner]
    public StyleUIMagnager styleMngr = null!;
    [RequiredPartner]
    public ProgressMeter progMeter = null!;

    /// <summary>The combo explosion, set off at the orb by the first meteor hit once the gauge is charged.</summary>
    [RequiredPartner]
    public Template comboExp = null!;

    private RigidBody? rb;

    public StyleSystem()
    {
        awards = new StyleAwards(this);
    }

    /// <summary>The style moves of the orb's contacts.</summary>
    public StyleAwards awards { get; }

    /// <summary>The award line, the combo bar, the gauge and the enemy counter.</summary>
    public StyleDisplay display { get; } = new();

    /// <summary>Raised for every destroyed enemy, with where it died (the power counter listens).</summary>
    public event Action<Vector2>? EnemySlain;

    /// <summary>Raised whenever the combo score or the combo state changes.</summary>
    public event Action<StyleSystem>? OnScoreChanged;

    /// <summary>The text table's key of a critical flick's first hit award with Critical Timing II.</summary>
    public const string CriticalKey = "award.critical";

    /// <summary>The full combo window for the current combo: doubled while the combo is short.</summary>
    public float ComboTimer
    {
        get
        {
            if (combo <= maxComboExt)
            {
                var q = combo / maxComboExt;
                return comboTime * (2 - (q * q));
            }

            return comboTime;
        }
    }

    /// <summary>Combo hits per 0.1 of multiplier: 10, or 5 with the third combo level.</summary>
    public int multiplierStep = PlainStep;

    /// <summary>Base points of a critical flick's first meteor hit (Critical Timing II); 0: no award.</summary>
    public int criticalAward;

    /// <summary>A critical flick whose first hit has not been awarded yet.</summary>
    public bool criticalAwardPending;

    /// <summary>How many times a hit of a critical flick counts toward fortify and the mega blast (Combo Critical).</summary>
    public float criticalCharge = 1f;

    /// <summary>The mega blast's size against its template's (Combo Ultimate widens it).</summary>
    public float megaBlastScale = 1f;

    /// <summary>A fortified base that takes a meteor answers with a mega blast where it struck (Combo Ultimate).</summary>
    public bool blastsAtBreak;

    /// <summary>The orb is on a critical flick: set at a critical release, cleared with the flick at the floor or the wall.</summary>
    public bool criticalFlick;

    /// <summary>1 + 0.1 per ten combo (per <see cref="multiplierStep"/>), at most 2.</summary>
    public float ComboMultiplier => Multiplier(combo, multiplierStep);

    private static float Multiplier(int combo, int step) => MathF.Min(1f + (0.1f * MathF.Floor(combo / (float)Math.Max(1, step))), 2f);

    private static float PlainMultiplier(int combo) => Multiplier(combo, PlainStep);

    private const int PlainStep = 10;

    /// <summary>The multiplier in its short plain decimal form ("1", "1.1", "1.9", "2"), as a 7-digit float prints.</summary>
    public static string FormatMultiplier(float multiplier) => multiplier.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>The point tier of an award: 0 below 5, 1 to 9, 2 to 19, 3 from 20.</summary>
    public static int Tier(int points) => points < 5 ? 0 : points < 10 ? 1 : points < 20 ? 2 : 3;

    protected override void Start()
    {
        ApplySkills();
        textQue.Clear();
        awards.chainHits = 0;
        comboScore = 0;
        display.Start();
        OnScoreChanged += SetComboBar;
        OnScoreChanged += SetFrameBar;
        RaiseScoreChanged();
        isBreak = false;
        isBurn = false;
        comboCharged = false;
        waitForResponse = false;
        rb = GetComponent<RigidBody>();
        ms.MeteorStruck += MeteorStruck;
        ms.MeteorReachedBase += MeteorReachedBase;
        ms.EnemyCountChanged += UpdateCounter;
        ms.Award += DisplayText;
    }

    /// <summary>The combo branch's deeper skills: a quicker fortify, a faster multiplier, critical charge, a quicker and wider mega blast that also answers a break.</summary>
    private void ApplySkills()
    {
        if (Progress.SkillManager.Find(Host.Scenes) is not { } skills)
        {
            return;
        }

        if (skills.qte2Activated)
        {
            criticalAward = SkillTuning.CriticalAward;
        }

        if (skills.comboExtActivated)
        {
            fortThreshold *= SkillTuning.FortifyShare;
        }

        if (skills.comboLV3Activated)
        {
            multiplierStep = SkillTuning.MultiplierStep;
        }

        if (skills.comboCriticalActivated)
        {
            criticalCharge = SkillTuning.CriticalCharge;
        }

        if (skills.comboUltActivated)
        {
            levelThreshold *= SkillTuning.UltimateCharge;
            megaBlastScale = SkillTuning.UltimateZone;
            blastsAtBreak = true;
        }
    }

    // The meteor's own record of its bump: a blank award that scores a point.
    private void MeteorStruck(Meteor meteor) => DisplayText(" ", 1);

    private void MeteorReachedBase(Meteor meteor)
    {
        var absorbed = IsFortified();
        ComboBreak();
        if (absorbed && blastsAtBreak)
        {
            // The answer to the break spends no charge: the gauge starts again from nothing, as after any break.
            var blast = Host.Scenes.Instantiate(comboExp, meteor.GameObject.Position);
            blast.LocalScale *= megaBlastScale;
            blast.RequireComponent<ComboExplosion>().spendsCharge = false;
        }
    }

    /// <summary>Awards base points with a text: multiplied into the run's score and heat, shown and queued.</summary>
    public void DisplayText(string style, int score) => Award(style, score, heats: true);

    /// <summary>
    /// An award; one that does not heat (a skill's bonus) scores without bringing the meteors faster. Heat always
    /// follows the plain multiplier, so a skill that steps the multiplier sooner raises the score, not the pace.
    /// </summary>
    private void Award(string style, int score, bool heats)
    {
        if (isTutorial)
        {
            return;
        }

        var m = ComboMultiplier;
        var pts = (int)MathF.Floor(score * m);
        var tier = Tier(pts);

        // A blank award (the meteor's own record of its bump) scores but leaves the award line alone, so the
        // hit's real award (a chain, a long shot) stays readable whichever handler ran first.
        if (!isBreak && !string.IsNullOrWhiteSpace(style))
        {
            display.ShowAward(style, tier, combo >= 2 && score > 0 ? "x" + FormatMultiplier(m) : "");
        }

        comboScore += criticalFlick ? score * criticalCharge : score;

        // The floating text shows what the score really gained: while the boss is out an action is worth
        // nothing but the lucky point.
        var earned = gm.BumpScore(ms.currentPhase == MeteorSpawn.Phase.BOSS ? 0 : pts);
        textQue.Add(new TextQue(style, earned, Tier(earned)));
        var heatM = PlainMultiplier(combo);
        var heat = heats ? (int)MathF.Floor((float)Math.Pow(heatM, 5) * MathF.Floor(score * heatM)) : 0;
        gm.AddHeat(heat);
        RaiseScoreChanged();
    }

    protected override void OnContact(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag == Meteor.Tag)
        {
            MeteorContact(contact, other);
        }

        awards.AfterContact(other);
    }

    private void MeteorContact(in Contact contact, SceneObject meteor)
    {
        comboFX.Impact(meteor.Position - GameObject.Position, rb?.Velocity.Length() ?? 0f);
        if (comboCharged)
        {
            var blast = Host.Scenes.Instantiate(comboExp, GameObject.Position);
            blast.LocalScale *= megaBlastScale;

            comboCharged = false;
            waitForResponse = true;
        }

        Host.Sound.SetParameter(SoundNames.CollisionSpeed, Math.Clamp(lateVel / maxVel, 0f, 1f));
        Host.Sound.SetParameter(SoundNames.ComboStep, isCombo ? combo + 1 : 1);
        Host.Sound.PostEvent(SoundNames.HitMeteorRegular, GameObject);
        for (var i = 0; i < OnMeteorHit.Count; i++)
        {
            OnMeteorHit[i]();
        }

        if (isCombo)
        {
            CountComboHit(raiseMaxCombo: true);
        }
        else
        {
            isCombo = true;
        }

        awards.MeteorContact(contact, meteor, GameObject.Position);
        if (criticalAwardPending && criticalAward > 0)
        {
            criticalAwardPending = false;
            Award(Host.Texts.Format(CriticalKey, "points", criticalAward), criticalAward, heats: false);
        }
    }

    /// <summary>A counted hit: the combo grows, the window refills and the combo text shows.</summary>
    private void CountComboHit(bool raiseMaxCombo)
    {
        combo++;
        comboTimer = ComboTimer;
        DisplayText(Host.Texts.Format("award.combo", new TextArg("combo", combo), new TextArg("multiplier", FormatMultiplier(ComboMultiplier))), 0);
        // The lessons' practice hits are no part of the run's best combo.
        if (raiseMaxCombo && !isTutorial && combo > gm.maxCombo)
        {
            gm.maxCombo = combo;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != GameTags.PowerUp)
        {
            return;
        }

        if (!isCombo)
        {
            isCombo = true;
        }
        else
        {
            CountComboHit(raiseMaxCombo: false);
        }
    }

    protected override void Tick()
    {
        var dt = Host.Time.DeltaTime;
        ComboWindow(dt);
        display.Tick(dt);
        awards.Tick(dt);

        if (isBurn && comboScore > fortThreshold + 1)
        {
            comboScore = MathF.Max(comboScore - (comboBurn * dt), fortThreshold + 1);
            RaiseScoreChanged();
        }

        ReleaseQueuedText(dt);
    }

    /// <summary>
    /// The combo bar and window. The window runs down in game time between counted hits, so the bar drains
    /// and the combo ends when it runs out.
    /// </summary>
    private void ComboWindow(float dt)
    {
        if (isCombo)
        {
            comboTimer -= dt;
            if (comboTimer < 0)
            {
                // A lapsed combo loses its charge, but a fortified base stays fortified until a break spends it.
                comboScore = comboScore >= fortThreshold ? MathF.Min(comboScore, fortThreshold + 1) : 0;
                isCombo = false;
                RaiseScoreChanged();
            }
        }

        if (isCombo)
        {
            var window = ComboTimer;
            display.ShowComboBar(window > 0 ? comboTimer / window : 0);
        }
        else
        {
            display.HideComboBar();
            comboTimer = ComboTimer;
            combo = 1;
        }
    }

    private void ReleaseQueuedText(float dt)
    {
        if (queTimer > 0)
        {
            queTimer -= dt;
            return;
        }

        if (textQue.Count == 0)
        {
            return;
        }

        // Entries worth nothing (combo texts) are dropped silently.
        queTimer = 0.1f;
        var entry = textQue[0];
        if (entry.score > 0)
        {
            styleMngr.SpawnText(entry, entry.colorIndex);
        }

        textQue.RemoveAt(0);
    }

    protected override void LateTick() => lateVel = rb?.Velocity.Length() ?? 0f;

    /// <summary>The combo explosion is done.</summary>
    public void ReportAction()
    {
        comboScore = fortThreshold + 1;
        RaiseScoreChanged();
        waitForResponse = false;
    }

    /// <summary>A meteor has reached the home base.</summary>
    public void ComboBreak()
    {
        awards.DropEpicSave();
        if (!IsFortified())
        {
            gm.GameOver();
            return;
        }

        ms.Deescalate();
        isBreak = true;
        isCombo = false;
        progMeter.ComboBroken();
        comboScore = 0;
        RaiseScoreChanged();
        display.ShowBreak();
        Host.Sound.PostEvent(SoundNames.ComboBreak, GameObject);
        Host.Sound.PostEvent(SoundNames.HitMeteorPinata, GameObject);
        gm.breaks++;
    }

    /// <summary>Counts one destroyed enemy: for the level, and toward the next power star where it died.</summary>
    public void EnemySlained(Vector2 senderPos)
    {
        ms.enemiesRemain--;
        display.ShowEnemies(Math.Max(ms.enemiesRemain, 0));

        EnemySlain?.Invoke(senderPos);
    }

    /// <summary>Rewrites the enemy counter from the spawner, even at 0 or below.</summary>
    public void UpdateCounter()
    {
        display.ShowEnemies(ms.enemiesRemain);
    }

    /// <summary>Refills the combo window.</summary>
    public void KeepCombo() => comboTimer = ComboTimer;

    /// <summary>Ends the combo at once.</summary>
    public void Reset()
    {
        display.HideComboBar();
        isCombo = false;
        comboTimer = ComboTimer;
        combo = 1;
    }

    private void RaiseScoreChanged() => OnScoreChanged?.Invoke(this);

    /// <summary>The combo gauge: capped score, charge, colour warming as the charge nears.</summary>
    private void SetComboBar(StyleSystem sender)
    {
        var total = fortThreshold + levelThreshold;
        if (comboScore > total + 5)
        {
            comboScore = total + 5;
        }

        comboCharged = !waitForResponse && comboScore > total;
        var t = Math.Clamp((comboScore - (0.8f * total)) / (0.2f * total), 0f, 1f);
        display.ShowGauge(t * t * t, comboCharged);
        progMeter.SetComboSlider(comboScore < fortThreshold ? 0f : (comboScore - fortThreshold) / levelThreshold);
    }

    /// <summary>The fortify frame: the burn starts once the score reaches the fortify threshold.</summary>
    private void SetFrameBar(StyleSystem sender)
    {
        isBurn = comboScore >= fortThreshold;
        progMeter.CheckFrameAnim(comboScore / fortThreshold, comboScore >= fortThreshold);
    }

    private bool IsFortified() => progMeter.isFortified;
}
