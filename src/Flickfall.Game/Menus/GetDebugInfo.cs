using System.Globalization;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>
/// The game scene's pause: the pause button and overlay, and with the debug flag the debug menu with its live
/// readings and nudges. Esc and P pause and resume, a lost window focus pauses; with the debug flag P freezes
/// time instead. From the pause the settings open, and leaving a run in progress (the main menu, quitting) asks first.
/// </summary>
public sealed class GetDebugInfo : Component
{
    [RequiredPartner]
    public PlayerControl pc = null!;
    [RequiredPartner]
    public SceneObject paused = null!;
    [RequiredPartner]
    public SceneObject debugMenu = null!;
    /// <summary>The virtual camera the debug overlay reads.</summary>
    [RequiredPartner]
    public VirtualCamera cvc = null!;
    [RequiredPartner]
    public MeteorSpawn ms = null!;
    /// <summary>The time manager.</summary>
    [RequiredPartner]
    public TimeManager tm = null!;

    /// <summary>The pause button's icon, whose picture follows the pause.</summary>
    [RequiredPartner]
    public SceneObject pauseImage = null!;

    /// <summary>[0] shown while playing, [1] while paused (children of the icon).</summary>
    public SceneObject[] pauseSprite = [];

    /// <summary>The pause button; the pause is offered only while it is shown (not during the death or the results).</summary>
    [RequiredPartner]
    public SceneObject pauseButton = null!;
    [RequiredPartner]
    public UiText version = null!;
    [RequiredPartner]
    public UiText camOrtho = null!;
    [RequiredPartner]
    public UiText screenSize = null!;
    [RequiredPartner]
    public UiText meteorMult = null!;
    public bool isPaused;
    public bool isDebug;
    public MenuControl? mc;
    public SettingsScreen? settings;
    public ConfirmDialog? confirm;

    public const string LeaveQuestion = "confirm.leave";
    public const string QuitQuestion = "confirm.quit";

    private bool hadFocus = true;
    private UiButton? pauseClick;
    private float shownOrtho = float.NaN;
    private int shownWidth = -1;
    private int shownHeight = -1;
    private float shownRate = float.NaN;
    private float shownSpeed = float.NaN;

    protected override void Start()
    {
        isPaused = false;
        hadFocus = Host.HasFocus;
        pauseClick = pauseButton.GetComponent<UiButton>();
        version.Text = "Version:\nv" + Host.VersionText;
    }

    protected override void Tick()
    {
        if (isDebug)
        {
            ShowReadings();
        }

        // Esc reaches the pause through the interface's back key (the pause corner's); P and the pad's Start are
        // the pause's own keys, left alone while the settings or a question stand over the pause.
        var input = Host.Input;
        var debugFreeze = isDebug && input.KeyWentDown(Key.P);
        if (debugFreeze && !isPaused)
        {
            // A debug freeze, outside the time manager: it keeps the physics step as it is, so P twice
            // returns exactly to normal time. The pause holds time already; P must not run it under the overlay.
            Host.Time.TimeScale = Host.Time.TimeScale == 0f ? 1f : 0f;
        }

        var pauseKey = (input.KeyWentDown(Key.P) && !isDebug) || input.PadButtonWentDown(PadButtons.Start);
        if (pauseKey && !(settings?.IsOpen ?? false) && !(confirm?.IsOpen ?? false))
        {
            // Opened by a key, the pause shows where the keyboard's focus is.
            Host.Ui.ShowFocusRing();
            TogglePause();
        }

        // A lost window or a pulled-out pad leaves nobody at the controls.
        var hasFocus = Host.HasFocus;
        if (((hadFocus && !hasFocus) || input.PadWentAway) && !isPaused)
        {
            TogglePause();
        }

        hadFocus = hasFocus;

        // Once a run is on, a lost focus pauses it and every clock of the run stands still: the pause's, the death's,
        // the continue countdown's, the card choice's. Not at home before the battle: there is nothing to lose yet.
        var showsPause = pauseButton == null || pauseButton.ActiveInHierarchy;
        Host.Time.HoldWithoutFocus = isPaused || !showsPause || RunInProgress;
        if (pauseClick != null)
        {
            // Dimmed while a pause could not be undone cleanly (the card choice holds time and the orb).
            pauseClick.Interactable = isPaused || CanPause;
        }
    }

    /// <summary>The pause button, Esc and a lost focus: pause when the run can be paused, resume when paused.</summary>
    public void TogglePause()
    {
        if (isPaused || CanPause)
        {
            SetPauseMenu();
        }
    }

    /// <summary>A battle is on and not over: leaving now loses it.</summary>
    public bool RunInProgress => ms.GameObject.ActiveInHierarchy && (pauseButton == null || pauseButton.ActiveInHierarchy);

    public void OpenSettings() => settings?.Open();

    /// <summary>The pause's Main menu: asks first when a run is in progress.</summary>
    public void LeaveToMenu() => AskIfRunning(LeaveQuestion, () => mc?.BackToMenu());

    /// <summary>The pause's Quit to desktop: asks first when a run is in progress; the settings are saved before the program ends.</summary>
    public void QuitToDesktop() => AskIfRunning(QuitQuestion, () => mc?.QuitGame());

    private void AskIfRunning(string question, Action leave)
    {
        if (RunInProgress && confirm != null)
        {
            confirm.Ask(question, leave);
        }
        else
        {
            leave();
        }
    }

    /// <summary>The run is in play: the pause button shows and the orb takes input (not during a card choice).</summary>
    public bool CanPause => (pauseButton == null || pauseButton.ActiveInHierarchy) && (pc == null || pc.Enabled);

    /// <summary>Toggles the pause, whatever the run is doing; the controls go through <see cref="TogglePause"/>.</summary>
    public void SetPauseMenu()
    {
        if (!isPaused)
        {
            paused.SetActive(true);
            debugMenu.SetActive(isDebug);
            pc.Enabled = false;

            ShowIcon(1);
            tm.TimeStop();
            isPaused = true;
        }
        else
        {
            settings?.Close();
            confirm?.Cancel();
            paused.SetActive(false);
            debugMenu.SetActive(false);
            pc.Enabled = true;

            ShowIcon(0);
            Resume();
            isPaused = false;
        }

        Host.Log.Log("Set Pause Menu");
    }

    public void SpawnRateUp(bool yes)
    {
        ms.meteorSpawnRate += yes ? 0.1f : -0.1f;
    }

    public void SpeedRateUp(bool yes)
    {
        ms.meteorSpeedMult += yes ? 0.1f : -0.1f;
    }

    // The time manager leaves the stop: normal time, or back to the slow power-up's held scale.
    private void Resume() => tm.ResumeFromStop();

    private void ShowIcon(int index)
    {
        for (var i = 0; i < pauseSprite.Length; i++)
        {
            pauseSprite[i].SetActive(i == index);
        }
    }

    // Texts are rebuilt only when a reading changes.
    private void ShowReadings()
    {
        if (cvc.OrthographicSize != shownOrtho)
        {
            shownOrtho = cvc.OrthographicSize;
            camOrtho.Text = "Orthographic Size: " + Number(shownOrtho);
        }

        var screen = Host.Screen;
        if ((screen.Width != shownWidth || screen.Height != shownHeight))
        {
            shownWidth = screen.Width;
            shownHeight = screen.Height;
            var ratio = shownHeight == 0 ? 0f : shownWidth / (float)shownHeight;
            screenSize.Text = "Screen Width: " + shownWidth.ToString(CultureInfo.InvariantCulture)
                + "px Height: " + shownHeight.ToString(CultureInfo.InvariantCulture)
                + "px Ratio:" + ratio.ToString("0.###", CultureInfo.InvariantCulture);
        }

        if ((ms.meteorSpawnRate != shownRate || ms.meteorSpeedMult != shownSpeed))
        {
            shownRate = ms.meteorSpawnRate;
            shownSpeed = ms.meteorSpeedMult;
            meteorMult.Text = "Spawn Rate: " + Number(shownRate) + " Meteor Speed: " + Number(shownSpeed);
        }
    }

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
