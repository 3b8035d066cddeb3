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
using Flickfall.Game.Texts;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// The guided tutorial of the game scene: the flick, hold-to-slow and fortify lessons, each one timed sequence
/// (<see cref="FlickLesson"/>, <see cref="HoldToSlowLesson"/>, <see cref="FortifyLesson"/>) that reads top to
/// bottom, run one after another, each opened by a lesson page (a text and a looping clip) while time stands
/// still. A finished lesson is written to the player data file at once and never shown again. While the flick or hold-to-slow lesson is pending the scene is in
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
    /// <summary>The pause: no lesson goes on under it.</summary>
    [RequiredPartner]
    public GetDebugInfo pauseMenu = null!;
    public ParticleEmitter? birth;

    /// <summary>The page's "tap to continue" line, shown once a lift may close the page.</summary>
    [RequiredPartner]
    public SceneObject continueHint = null!;

    public bool purge;
    public TutorialSaves tutSav = new();
    /// <summary>Practice meteors struck in the hold-to-slow lesson.</summary>
    public int destroyCounter;
    public int slowMissionNum = 6;

    public static readonly Color CompleteColour = Color.FromHex(0x5CFF8A);

    /// <summary>Real seconds the struck messenger's burst stands before the hold-to-slow page opens.</summary>
    public const float HitShownFor = 1.2f;

    /// <summary>Game seconds "Mission Complete!" stands.</summary>
    public const float CompleteShownFor = 1.5f;

    /// <summary>Game seconds a flick may fly before the line that asks to strike the glowing meteor comes back.</summary>
    public const float StrikeHintAfter = 1.5f;

    /// <summary>Real seconds after the flick page closes before the drag is measured.</summary>
    public const float DragAfterPage = 0.2f;

    // The pages, in the order the lessons show them, and each lesson's goal line in missionDes.
    private const int FlickPage = 0;
    private const int SlowPage = 1;
    private const int FortifyPage = 2;
    private const int FortifyAbsorbPage = 3;
    private const int FlickGoalLine = 0;
    private const int SlowGoalLine = 1;

    // Made once: the hit count's handler is added and removed by identity.
    private Action countHit = null!;

    protected override void OnCreate()
    {
        countHit = CountHit;
        if (purge)
        {
            ResetTutorial();
        }

        LoadTutorialProgress();
    }

    protected override void Start()
    {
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

    // The next lesson left starts once none is running (the flick lesson in the first frame).
    private Sequence lesson;

    protected override void Tick()
    {
        if (ShownPage >= 0 && (pageDevice != Host.Input.LastDevice || pageTexts != Host.Texts.Version))
        {
            ShowPageText();
        }

        if (lesson.IsRunning)
        {
            return;
        }

        if (!tutSav.flick)
        {
            lesson = StartSequence(FlickLesson());
        }
        else if (!tutSav.slow)
        {
            lesson = StartSequence(HoldToSlowLesson());
        }
        else if (!tutSav.fortify && BattleIsOn() && !ObjectiveShowing() && !pauseMenu.isPaused)
        {
            lesson = StartSequence(FortifyLesson());
        }
    }

    /// <summary>
    /// The flick lesson: its page, then, with time still stopped, drags until a long enough one is let go; time
    /// runs again, and the lesson is complete when the shot lands on the glowing meteor.
    /// </summary>
    private IEnumerator<Wait> FlickLesson()
    {
        // One instruction at a time: the line about the glowing meteor waits for the end of this lesson.
        mh.strikeHint?.SetActive(false);
        OpenPage(FlickPage);
        yield return Wait.For(PageRead());
        ClosePage();
        lf?.TutorialHold(true);
        yield return Wait.RealSeconds(DragAfterPage);
        SetControl(true);
        yield return Wait.For(DragToFlick());

        SetMission("", Color.White);
        tutSav.flick = true;
        ThawTime();
        SaveTutorialProgress();
        AnalyticsManager.Of(Host)?.TutorialProgression(0);
        yield return Wait.For(ShotLanding());

        var aimLine = AimLine(mc.menuToggles.invert);
        yield return Wait.For(MissionCompleteShown());

        // The aim the drag chose is named, and the next page waits until it has been read.
        SetMission(aimLine, Color.White);
        yield return Wait.RealSeconds(AimLineTime);
        if (missionText.TextKey == aimLine)
        {
            SetMission("", Color.White);
        }
    }

    /// <summary>
    /// The drag, shown as a share of a full flick, until a long enough one is let go after the aim was chosen:
    /// the first press held for <see cref="flickReadWait"/> chooses it.
    /// </summary>
    private IEnumerator<Wait> DragToFlick()
    {
        var shownPercent = -1;
        var aimChosen = false;
        var heldFor = 0f;
        while (true)
        {
            // The pause holds the orb off and time still; nothing pressed under it is a drag.
            if (pauseMenu.isPaused)
            {
                heldFor = 0f;
                yield return Wait.NextFrame;
                continue;
            }

            var length = pc.GetFlickLength();
            var percent = (int)Math.Clamp(MathF.Round(length * 100f / FlickGoal, MidpointRounding.ToEven), 0f, 100f);
            if (percent != shownPercent)
            {
                shownPercent = percent;
                SetMission(Description(FlickGoalLine), Color.White, new TextArg("value", percent));
            }

            if (!aimChosen)
            {
                // A finger on a button (the pause) is not an aim.
                if (Host.Input.PointerIsDown && !Host.Ui.PointerOverButton)
                {
                    lf?.TutorialHold(false);
                    heldFor += Host.Time.UnscaledDeltaTime;
                    if (heldFor >= flickReadWait)
                    {
                        var direction = pc.GetFlickDirection();
                        mc.SetFlick(direction);
                        aimChosen = true;
                        AnalyticsManager.Of(Host)?.TrackInitialFlick(direction);
                    }
                }
                else
                {
                    heldFor = 0f;
                }
            }

            if (Lifted)
            {
                if (aimChosen && length > FlickGoal)
                {
                    break;
                }

                // Time stands still through the lesson: a flick that completes nothing would otherwise wait in
                // the orb and add itself to the one that does.
                pc.GetComponent<RigidBody>()?.ClearForces();
            }

            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The flick lesson is complete once its shot has landed on the messenger meteor, never at the release: the
    /// player sees the hit first. A flick that misses brings back the line that asks for the strike.
    /// </summary>
    private IEnumerator<Wait> ShotLanding()
    {
        var flying = 0f;
        while (messenger is { Exists: true })
        {
            flying += Host.Time.DeltaTime;
            if (flying >= StrikeHintAfter)
            {
                mh.strikeHint?.SetActive(true);
            }

            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The hold-to-slow lesson: once the messenger's hit has been seen, its page, then practice meteors launched
    /// one per <see cref="tutSpawnGap"/> from three angles in turn until <see cref="slowMissionNum"/> are struck;
    /// then the practice ends and the battle begins.
    /// </summary>
    private IEnumerator<Wait> HoldToSlowLesson()
    {
        // The first hit is seen before the next page covers the field.
        while (messenger is { Exists: true })
        {
            yield return Wait.NextFrame;
        }

        yield return Wait.RealSeconds(HitShownFor);
        yield return Wait.For(PauseOver());
        OpenPage(SlowPage);
        tutShield.SetActive(true);
        if (!ss.OnMeteorHit.Contains(countHit))
        {
            ss.OnMeteorHit.Add(countHit);
        }

        yield return Wait.For(PageRead());
        ClosePage();
        ThawTime();
        ShowHitCount();

        // The orb, off while the page was up, takes input again a frame before the first launch.
        yield return Wait.NextFrame;
        SetControl(true);
        yield return Wait.NextFrame;
        var side = 0;
        while (true)
        {
            ts.PreciseSpawn((side * 45f) - 45f);
            side = side >= 2 ? 0 : side + 1;
            if (destroyCounter >= slowMissionNum)
            {
                break;
            }

            yield return Wait.RealSeconds(tutSpawnGap);
            yield return Wait.For(PauseOver());
        }

        ss.OnMeteorHit.Remove(countHit);
        tutSav.slow = true;
        SaveTutorialProgress();
        ss.UpdateCounter();
        tutShield.SetActive(false);
        var meteors = new List<SceneObject>();
        Host.Scenes.FindAllWithTag(Meteor.Tag, meteors);
        foreach (var meteor in meteors)
        {
            meteor.Destroy();
        }

        coinMngr.isTutorial = false;
        AnalyticsManager.Of(Host)?.TutorialProgression(1);
        yield return Wait.For(MissionCompleteShown());
        mh.StartBattle();
    }

    /// <summary>The fortify lesson: two pages, once the battle is on and "Protect the base!" has had its moment.</summary>
    private IEnumerator<Wait> FortifyLesson()
    {
        OpenPage(FortifyPage);
        yield return Wait.For(PageRead());
        ShowPage(FortifyAbsorbPage);
        yield return Wait.For(PageRead());
        tutSav.fortify = true;
        ClosePage();
        SetControl(true);
        ThawTime();
        AnalyticsManager.Of(Host)?.TutorialProgression(2);
    }

    /// <summary>Waits while the pause is up: no page opens and no practice meteor is launched under it.</summary>
    private IEnumerator<Wait> PauseOver()
    {
        while (pauseMenu.isPaused)
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>A page stands for its reading time; then its "tap to continue" line shows and a lift closes it.</summary>
    private IEnumerator<Wait> PageRead()
    {
        continueHint.SetActive(false);
        yield return Wait.RealSeconds(PageReadWait);
        continueHint.SetActive(true);
        while (!Lifted)
        {
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> MissionCompleteShown()
    {
        SetMission(MissionComplete, CompleteColour);
        yield return Wait.Seconds(CompleteShownFor);
        SetMission("", Color.White);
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

    private bool BattleIsOn() => !mh.GameObject.Exists || mh.isBattle;

    // "Protect the base!" has its moment before the fortify page opens over the field (a page stops time, and
    // the banner would stand behind it).
    private bool ObjectiveShowing() => mh.protectText.ActiveSelf;

    /// <summary>Opens the lesson panel on a page: time stops, the orb takes no input, the pause button hides.</summary>
    private void OpenPage(int page)
    {
        bg.frozen = true;

        tm.TimeStop();
        tm.onHold = true;

        SetControl(false);
        tutorials.SetActive(true);
        pauseButton?.SetActive(false);
        ShowPage(page);
    }

    private void ShowPage(int page)
    {
        ShownPage = page;
        ShowPageText();

        if (page < vClips.Length)
        {
            vPlayer.SwitchClip(vClips[page]);
            vPlayer.Play();
        }
    }

    /// <summary>The shown page's text, in the words of the device last played with.</summary>
    private void ShowPageText()
    {
        pageDevice = Host.Input.LastDevice;
        pageTexts = Host.Texts.Version;
        tutText.Text = textGetter.GetText(ShownPage, pageDevice, Host.Assists.TapToAim);
        tutText.FontSize = textGetter.fontSize;
    }

    /// <summary>Closes the panel and stores the progress; time and the orb stay as they are, for the lesson to let go of.</summary>
    private void ClosePage()
    {
        ShownPage = -1;
        tutorials.SetActive(false);
        vPlayer.Stop();
        pauseButton?.SetActive(true);
        SaveTutorialProgress();
    }

    // Undoes the page's stop: the background's frozen look and the hold on the time manager.
    private void ThawTime()
    {
        bg.frozen = false;

        tm.Release();
    }

    private void SetControl(bool on) => pc.Enabled = on;

    private bool Lifted => Host.Input.PointerWentUp;

    private void CountHit()
    {
        destroyCounter += 1;
        ShowHitCount();
    }

    private void ShowHitCount() =>
        SetMission(Description(SlowGoalLine), Color.White, new TextArg("value", destroyCounter), new TextArg("goal", slowMissionNum));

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
