using System.Globalization;
using Flickfall.Game.Abilities;
using Flickfall.Game.Analytics;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// The guided tutorial of the game scene: the flick, hold-to-slow and fortify lessons, each opened by a lesson
/// page (a text and a looping clip) while time stands still. A finished lesson is written to the player data
/// file at once and never shown again. While the flick or hold-to-slow lesson is pending the scene is in
/// tutorial mode, and the tutorial starts the battle itself at the end of the hold-to-slow lesson.
/// </summary>
public sealed class TutorialChecker : Component, ILessonProgress
{
    /// <summary>Real seconds a page stays up before a lift of the finger may close it.</summary>
    public const float PageReadWait = 1.5f;

    /// <summary>Drag length, in pixels, of a flick that completes the flick lesson (and the 100 % mark).</summary>
    public const float FlickGoal = 150f;

    public const string MissionComplete = "lesson.complete";

    public float flickReadWait = 0.5f;
    /// <summary>The time manager.</summary>
    [RequiredPartner]
    public TimeManager tm = null!;
    [RequiredPartner]
    public PlayerControl pc = null!;
    [RequiredPartner]
    public StyleSystem ss = null!;
    [RequiredPartner]
    public bgBrightness bg = null!;
    public LookForward? lf;
    [RequiredPartner]
    public TutorialSpawnV2 ts = null!;
    [RequiredPartner]
    public MessengerHolder mh = null!;
    public SceneObject? pauseButton;
    [RequiredPartner]
    public SceneObject tutorials = null!;
    public SceneObject? messenger;
    [RequiredPartner]
    public SceneObject tutShield = null!;
    public float tutSpawnGap = 1.2f;
    [RequiredPartner]
    public CoinManager coinMngr = null!;
    [RequiredPartner]
    public TextGetter textGetter = null!;
    [RequiredPartner]
    public UiText tutText = null!;
    [RequiredPartner]
    public VideoPlayer vPlayer = null!;
    public string[] vClips = [];
    [RequiredPartner]
    public UiText missionText = null!;
    public string[] missionDes = [];

    // The device whose words the shown page is in, and the texts' version it was written from (a new language).
    private InputDevice pageDevice;
    private int pageTexts;
    [RequiredPartner]
    public MenuControl mc = null!;
    public ParticleEmitter? birth;

    /// <summary>The page's "tap to continue" line, shown once a lift may close the page.</summary>
    [RequiredPartner]
    public SceneObject continueHint = null!;

    public bool purge;
    public TutorialSaves tutSav = new();
    public Action? OnMissionComplete;
    public Action? updateTimerCallBack;
    public float timer;
    public bool timerOn;
    public bool isSingle;
    public int tutIndex;
    public int destroyCounter;
    public int slowMissionNum = 6;
    /// <summary>A lesson is in progress.</summary>
    public bool inProg;
    public bool flickSet;
    public float flickCounter;
    public int spawnNum;
    public bool isSpawning;

    public static readonly Color CompleteColour = Color.FromHex(0x5CFF8A);

    // The steps, made once: arming one allocates nothing.
    private Action flickRelease = null!;
    private Action flickDrag = null!;
    private Action waitForMessenger = null!;
    private Action slowRelease = null!;
    private Action launch = null!;
    private Action launchAndCount = null!;
    private Action countHit = null!;
    private Action firstFortifyRelease = null!;
    private Action secondFortifyRelease = null!;
    private Action startBattle = null!;
    private int shownPercent = -1;

    protected override void OnCreate()
    {
        flickRelease = FlickRelease;
        flickDrag = FlickDrag;
        waitForMessenger = WaitForMessenger;
        slowRelease = SlowRelease;
        launch = Launch;
        launchAndCount = LaunchAndCount;
        countHit = CountHit;
        firstFortifyRelease = FirstFortifyRelease;
        secondFortifyRelease = SecondFortifyRelease;
        startBattle = StartBattle;
        if (purge)
        {
            ResetTutorial();
        }

        LoadTutorialProgress();
    }

    protected override void Start()
    {
        inProg = false;
        timerOn = false;
        isSingle = false;
        spawnNum = 0;
        tutorials.SetActive(false);
        tutShield.SetActive(false);
        SetMission("", Color.White);
        if (tutSav.flick && tutSav.slow && tutSav.fortify)
        {
            birth?.Play();
            mh.SetIsTutorial(false);
        }
        else
        {
            // With only the fortify lesson left, the messenger starts the battle as in any run; the lesson
            // waits for it. Tutorial mode would leave nothing that starts the battle.
            mh.SetIsTutorial(!(tutSav.flick && tutSav.slow));
        }
    }

    protected override void Tick()
    {
        if (ShownPage >= 0 && (pageDevice != Host.Input.LastDevice || pageTexts != Host.Texts.Version))
        {
            ShowPageText();
        }

        if (timerOn)
        {
            timer -= Host.Time.UnscaledDeltaTime;
            if (timer <= 0f)
            {
                if (isSingle)
                {
                    timerOn = false;
                    isSingle = false;
                }

                continueHint.SetActive(true);
                updateTimerCallBack?.Invoke();
            }
        }

        if (inProg)
        {
            return;
        }

        if (!tutSav.flick)
        {
            // One instruction at a time: the line about the glowing meteor waits for the end of this lesson.
            mh?.strikeHint?.SetActive(false);
            OpenPage(0);
            Arm(flickRelease, PageReadWait);
            flickSet = false;
        }
        else if (!tutSav.slow)
        {
            timerOn = true;
            Arm(waitForMessenger, 0f);
        }
        else if (!tutSav.fortify && BattleIsOn() && !ObjectiveShowing())
        {
            OpenPage(2);
            Arm(firstFortifyRelease, PageReadWait);
        }
    }

    /// <summary>Replaces the stored tutorial progress by a new one that keeps the current sound settings.</summary>
    public void ResetTutorial()
    {
        var toggles = mc.menuToggles ?? SaveSystem.LoadPlayerPref(SaveContext.Of(Host))?.menuToggles;
        tutSav = new TutorialSaves { musicOn = toggles?.music ?? false, sfxOn = toggles?.sfx ?? false };
        SaveTutorialProgress();
    }

    public void LoadTutorialProgress() =>
        tutSav = SaveSystem.LoadPlayerData(SaveContext.Of(Host))?.tutSav ?? new TutorialSaves();

    public void TakeStoredProgress(TutorialSaves stored) => tutSav = stored;

    public void SaveTutorialProgress() => SaveSystem.SaveTutorialData(SaveContext.Of(Host), tutSav);

    /// <summary>The page on show (the panel is up); -1 when none.</summary>
    public int ShownPage { get; private set; } = -1;

    private bool BattleIsOn() => mh == null || !mh.GameObject.Exists || mh.isBattle;

    // "Protect the base!" has its moment before the fortify page opens over the field (a page stops time, and
    // the banner would stand behind it).
    private bool ObjectiveShowing() => mh?.protectText is { ActiveSelf: true };

    private void Arm(Action step, float wait, bool single = false)
    {
        updateTimerCallBack = step;
        timer = wait;
        isSingle = single;
        timerOn = true;
        continueHint.SetActive(false);
    }

    private void OpenPage(int p)
    {
        timerOn = true;
        inProg = true;
        bg.frozen = true;

        tm.TimeStop();
        tm.onHold = true;

        SetControl(false);
        tutIndex = p;
        tutorials.SetActive(true);
        pauseButton?.SetActive(false);
        ShowPage(p);
    }

    private void ShowPage(int p)
    {
        ShownPage = p;
        ShowPageText();

        if (p < vClips.Length)
        {
            vPlayer.SwitchClip(vClips[p]);
            vPlayer.Play();
        }
    }

    /// <summary>The shown page's text, in the words of the device last played with.</summary>
    private void ShowPageText()
    {
        pageDevice = Host.Input.LastDevice;
        pageTexts = Host.Texts.Version;
        tutText.Text = textGetter.GetText(ShownPage, pageDevice);
        tutText.FontSize = textGetter.fontSize;
    }

    private void EndPage(int p)
    {
        ShownPage = -1;
        tutorials.SetActive(false);
        vPlayer.Stop();
        pauseButton?.SetActive(true);
        if (p > 1)
        {
            inProg = false;
            SetControl(true);
            if (p == 2)
            {
                tutSav.fortify = true;
            }

            ThawTime();
        }

        SaveTutorialProgress();
    }

    // Undoes the page's stop: the background's frozen look and the hold on the time manager.
    private void ThawTime()
    {
        bg.frozen = false;

        tm.Release();
    }

    private void SetControl(bool on) => pc.Enabled = on;

    /// <summary>Real seconds the struck messenger's burst stands before the hold-to-slow page opens.</summary>
    public const float HitShownFor = 1.2f;

    private float messengerGoneFor;

    private bool Lifted => Host.Input.PointerWentUp;

    private void FlickRelease()
    {
        if (!Lifted)
        {
            return;
        }

        EndPage(0);
        lf?.TutorialHold(true);
        shownPercent = -1;
        Arm(flickDrag, 0.2f);
    }

    private void FlickDrag()
    {
        SetControl(true);
        var length = pc.GetFlickLength();
        var pct = (int)Math.Clamp(MathF.Round(length * 100f / FlickGoal, MidpointRounding.ToEven), 0f, 100f);
        if (pct != shownPercent)
        {
            shownPercent = pct;
            SetMission(Description(tutIndex), Color.White, new TextArg("value", pct));
        }

        if (!flickSet)
        {
            // A finger on a button (the pause) is not an aim.
            if (Host.Input.PointerIsDown && !Host.Ui.PointerOverButton)
            {
                lf?.TutorialHold(false);
                flickCounter += Host.Time.UnscaledDeltaTime;
                if (flickCounter >= flickReadWait)
                {
                    var direction = pc.GetFlickDirection();
                    mc.SetFlick(direction);
                    flickSet = true;
                    AnalyticsManager.Of(Host)?.TrackInitialFlick(direction);
                }
            }
            else
            {
                flickCounter = 0f;
            }
        }

        if (!Lifted)
        {
            return;
        }

        if (!(flickSet && length > FlickGoal))
        {
            // Time stands still through the lesson: a flick that completes nothing would otherwise wait in the
            // orb and add itself to the one that does.
            pc.GetComponent<RigidBody>()?.ClearForces();
            return;
        }

        SetMission("", Color.White);
        StartSequence(FlickLanding());
        timerOn = false;
        tutSav.flick = true;
        ThawTime();
        SaveTutorialProgress();
        AnalyticsManager.Of(Host)?.TutorialProgression(0);
    }

    private void WaitForMessenger()
    {
        inProg = true;
        if (messenger != null && messenger.Exists)
        {
            messengerGoneFor = 0f;
            return;
        }

        // The first hit is seen before the next page covers the field.
        messengerGoneFor += Host.Time.UnscaledDeltaTime;
        if (messengerGoneFor < HitShownFor)
        {
            return;
        }

        OpenPage(1);
        tutShield.SetActive(true);
        if (!ss.OnMeteorHit.Contains(countHit))
        {
            ss.OnMeteorHit.Add(countHit);
        }

        Arm(slowRelease, PageReadWait);
    }

    private void SlowRelease()
    {
        if (!Lifted)
        {
            return;
        }

        EndPage(1);
        ThawTime();
        isSpawning = true;
        ShowHitCount();
        Arm(launch, 0f, single: true);
    }

    private void Launch()
    {
        var wait = tutSpawnGap;
        if (!pc.Enabled)
        {
            pc.Enabled = true;
            wait = 0f;
        }

        Arm(launchAndCount, wait, single: true);
    }

    private void LaunchAndCount()
    {
        ts.PreciseSpawn((spawnNum * 45f) - 45f);
        spawnNum = spawnNum >= 2 ? 0 : spawnNum + 1;
        if (destroyCounter >= slowMissionNum)
        {
            isSpawning = false;
            ss.OnMeteorHit.Remove(countHit);
            EndSlowLesson();
            return;
        }

        Launch();
    }

    private void EndSlowLesson()
    {
        tutSav.slow = true;
        SaveTutorialProgress();
        OnMissionComplete = startBattle;
        ss.UpdateCounter();
        StartSequence(MissionCompleteDisplay());
        tutShield.SetActive(false);
        var meteors = new List<SceneObject>();
        Host.Scenes.FindAllWithTag(Meteor.Tag, meteors);
        foreach (var meteor in meteors)
        {
            meteor.Destroy();
        }

        coinMngr.isTutorial = false;

        AnalyticsManager.Of(Host)?.TutorialProgression(1);
    }

    private void StartBattle() => mh.StartBattle();

    private void CountHit()
    {
        destroyCounter += 1;
        ShowHitCount();
    }

    private void ShowHitCount() =>
        SetMission(Description(tutIndex), Color.White, new TextArg("value", destroyCounter), new TextArg("goal", slowMissionNum));

    private void FirstFortifyRelease()
    {
        if (!Lifted)
        {
            return;
        }

        ShowPage(3);
        Arm(secondFortifyRelease, PageReadWait);
    }

    private void SecondFortifyRelease()
    {
        if (!Lifted)
        {
            return;
        }

        EndPage(2);
        timerOn = false;
        AnalyticsManager.Of(Host)?.TutorialProgression(2);
    }

    /// <summary>Game seconds a flick may fly before the line that asks to strike the glowing meteor comes back.</summary>
    public const float StrikeHintAfter = 1.5f;

    // The flick lesson is complete once its shot has landed on the messenger meteor, never at the release: the
    // player sees the hit first. A flick that misses brings back the line that asks for the strike.
    private IEnumerator<Wait> FlickLanding()
    {
        var flying = 0f;
        while (messenger is { Exists: true })
        {
            flying += Host.Time.DeltaTime;
            if (flying >= StrikeHintAfter)
            {
                mh?.strikeHint?.SetActive(true);
            }

            yield return Wait.NextFrame;
        }

        var complete = MissionCompleteDisplay(AimLine(mc?.menuToggles.invert ?? false));
        while (complete.MoveNext())
        {
            yield return complete.Current;
        }
    }

    private IEnumerator<Wait> MissionCompleteDisplay(string? then = null)
    {
        SetMission(MissionComplete, CompleteColour);
        yield return Wait.Seconds(1.5f);
        SetMission("", Color.White);
        OnMissionComplete?.Invoke();
        if (then != null)
        {
            // The flick lesson's end: the aim it chose is named, and the next page waits until it has been read.
            SetMission(then, Color.White);
            yield return Wait.RealSeconds(AimLineTime);
            if (missionText != null && missionText.TextKey == then)
            {
                SetMission("", Color.White);
            }
        }

        inProg = false;
    }

    /// <summary>What the first long drag chose for the aim, and where to change it.</summary>
    public static string AimLine(bool invert) => invert ? "lesson.aim.invert" : "lesson.aim.slingshot";

    /// <summary>Real seconds the aim line stands after the flick lesson.</summary>
    public const float AimLineTime = 5f;

    /// <summary>The lesson's goal line, in the words of the device last played with.</summary>
    private string Description(int index) => index >= 0 && index < missionDes.Length ? DeviceKeys.For(Host, missionDes[index]) : "";

    /// <summary>The lesson's line: the text table's entry <paramref name="textKey"/> with its values (none when empty).</summary>
    private void SetMission(string textKey, Color colour, params ReadOnlySpan<TextArg> values)
    {
        if (textKey.Length == 0)
        {
            missionText.Text = "";
        }
        else
        {
            missionText.SetText(textKey, values);
        }

        missionText.Color = colour;
    }
}
