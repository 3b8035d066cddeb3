using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;

namespace Flickfall.Game.Player;

/// <summary>
/// Turns the finger into the orb's motion: touching starts an aim, dragging sets direction and strength,
/// releasing launches the flick. Sits on the orb (tag "Player").
/// </summary>
public class PlayerControl : Component
{
    public const string Tag = "Player";

    /// <summary>A touch longer than this (scaled seconds) is a hold.</summary>
    public const float HoldThreshold = 0.03f;

    public float timeScale = 0.1f;
    public float freezeLength = 2f;
    [RequiredPartner]
    public SceneObject goo = null!;
    [RequiredPartner]
    public Animator orbAnim = null!;
    [RequiredPartner]
    public SceneObject playerOrb = null!;
    [RequiredPartner]
    public SceneObject comboBurst = null!;
    [RequiredPartner]
    public ComboFX comboFX = null!;
    [RequiredPartner]
    public PlayerSpeed playerSpd = null!;
    /// <summary>The critical-timing ring.</summary>
    [RequiredPartner]
    public QTERing qte = null!;
    /// <summary>The orb's style system.</summary>
    [RequiredPartner]
    public StyleSystem ss = null!;
    /// <summary>The last wind.</summary>
    [RequiredPartner]
    public ILastChance lw = null!;
    /// <summary>The run's skills.</summary>
    [RequiredPartner]
    public SkillManager skMngr = null!;
    [RequiredPartner]
    public DragIndicator dragIndicator = null!;
    /// <summary>The background's brightness, dimmed in slowed time.</summary>
    [RequiredPartner]
    public bgBrightness bg = null!;
    /// <summary>The time manager: slowed time while the finger holds.</summary>
    [RequiredPartner]
    public TimeManager tm = null!;
    public Vector2 startPos;
    public Vector2 endPos;
    public float holdCounter;
    public bool isHeld;
    public bool isQTE;
    public bool isCritical;

    /// <summary>The predicted-path assist: while aiming, the path the flick would send the orb on is drawn.</summary>
    public bool showPath;

    /// <summary>The tap-to-aim assist: one press starts the aim, the next flicks.</summary>
    public bool tapToAim;

    /// <summary>Takes the player's assists for the run (the game manager's <c>AssistsChosen</c>).</summary>
    public void UseAssists(Assists chosen)
    {
        showPath = chosen.PredictedPath;
        tapToAim = chosen.TapToAim;
    }

    /// <summary>Play stops (the card choice, the results): no input until whatever resumes play switches the orb on.</summary>
    public void StopTakingInput() => Enabled = false;

    /// <summary>The predicted path's line.</summary>
    [RequiredPartner]
    public Trajectory trajectory = null!;

    /// <summary>The current touch began while the orb took input; a touch from before is not flicked.</summary>
    private bool touchActive;

    protected RigidBody? Body { get; private set; }

    protected override void Start()
    {
        Body = GetComponent<RigidBody>();
        goo.SetActive(false);
        isQTE = false;
        isCritical = false;
    }

    protected override void Tick() => ControlTick();

    /// <summary>The frame-tick routine; the tutorial's control runs it first and then checks its goal.</summary>
    protected virtual void ControlTick()
    {
        var input = Host.Input;
        input.TapToAim = tapToAim;
        input.StickMovesFocus = false;
        // The pad's and the keyboard's aim put the finger down on the orb and drag it as far as a full-strength drag.
        input.AimAnchor = Host.MainCamera.WorldToScreen(GameObject.Position);
        input.AimReach = playerSpd.FullStrengthDrag;

        if (input.PointerWentUp && touchActive && input.PointerCanceled)
        {
            // The pad holding the aim was pulled out: the aim is put away, not flicked.
            Warudo(false);
            dragIndicator.TouchEnd();
            DropTouch();
        }

        // A press on a button (the pause) is the button's, not the start of an aim.
        if (input.PointerWentDown && !Host.Ui.PointerOverButton)
        {
            touchActive = true;
            startPos = input.PointerPosition;
            dragIndicator.TouchStart(startPos);
        }

        if (input.PointerIsDown && touchActive)
        {
            endPos = input.PointerPosition;
            dragIndicator.TouchUpdate(endPos);
            var rotation = VectorMath.LookRotation(endPos - startPos);
            comboBurst.Rotation = rotation;
            playerOrb.Rotation = rotation;

            if (showPath)
            {
                trajectory.DrawTrajectory(playerSpd.PredictedVelocityChange(startPos - endPos, critical: false, staysRaised: IsAlerted()));
            }

            holdCounter += Host.Time.DeltaTime;
            if (holdCounter > HoldThreshold)
            {
                isHeld = true;
                comboFX.HoldFX();
            }

            if (isHeld && !isQTE && IsQteActivated())
            {
                qte.QTEStart();
                isQTE = true;
            }

            Warudo(true);
        }

        var released = input.PointerWentUp && touchActive;
        if (released)
        {
            // During a last-wind alert the slow-down outlasts the finger; the alert's end restores time.
            if (!IsAlerted())
            {
                Warudo(false);
            }

            dragIndicator.TouchEnd();
            trajectory.Hide();
            if (IsQteActivated())
            {
                isCritical = qte.QTEResult();
                isQTE = false;
            }

            playerSpd.FlickPower(startPos - endPos, isCritical);
            comboFX.FlickFX();
            ss.flickStartPos = GameObject.Position;
            ss.hasFlicked = true;
            ss.criticalFlick = isCritical;
            ss.criticalAwardPending = isCritical;

            isHeld = false;
            holdCounter = 0;
            touchActive = false;
        }

        orbAnim.SetBool("isHeld", !released && isHeld);
    }

    // Switched off (card choice, death, results): the touch under way is dropped, not flicked later.
    protected override void OnDisable() => DropTouch();

    private void DropTouch()
    {
        Host.Input.TapToAim = false;
        Host.Input.StickMovesFocus = true;
        trajectory.Hide();
        touchActive = false;
        isHeld = false;
        holdCounter = 0;
        if (isQTE)
        {
            qte.QTECancel();
            isQTE = false;
        }

        orbAnim.SetBool("isHeld", false);
    }

    /// <summary>Switches the held-finger slow-down on or off; nothing happens without the slow-down skill flag.</summary>
    public void Warudo(bool on)
    {
        if (!IsSlowDownActivated())
        {
            return;
        }

        if (on)
        {
            if (isHeld || IsAlerted())
            {
                bg.Warudo(true);
            }

            tm.TimeSlow(timeScale);
        }
        else
        {
            bg.Warudo(false);
            tm.TimeResume();
        }

        playerSpd.WarudoSpeed(on);
    }

    public void IsGoo(bool yes) => goo.SetActive(yes);

    protected override void OnContact(in Contact contact)
    {
        if (contact.Other.GetComponent<MeteorGoo>() != null)
        {
            IsGoo(true);
        }
    }

    public Vector2 GetFlickDelta() => endPos - startPos;

    public float GetFlickLength() => GetFlickDelta().Length();

    /// <summary>True when the drag went left.</summary>
    public bool GetFlickDirection() => endPos.X - startPos.X < 0;

    private bool IsAlerted() => lw.IsAlerted;

    private bool IsQteActivated() => skMngr.qteActivated;

    // The skill manager owns this flag; a scene that loads no skills never slows time.
    private bool IsSlowDownActivated() => skMngr.warudoActivated;
}
