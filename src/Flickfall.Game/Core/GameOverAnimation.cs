using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>
/// The death of the orb in slow motion, the near-frozen wait and the hand-over to the results; and the
/// rebirth that resumes the battle where it stood. Sits on the game manager's object.
/// </summary>
public sealed class GameOverAnimation : Component
{
    /// <summary>Real seconds the near-frozen wait lasts before the results show.</summary>
    public const float ResultsDelay = 5f;

    [RequiredPartner]
    public SceneObject sceneGray = null!;
    [RequiredPartner]
    public SceneObject lastLight = null!;
    [RequiredPartner]
    public SceneObject player = null!;
    [RequiredPartner]
    public SceneObject birthRing = null!;
    [RequiredPartner]
    public DragIndicator di = null!;
    [RequiredPartner]
    public PlayerControl pc = null!;
    [RequiredPartner]
    public ParticleEmitter birthPart = null!;
    [RequiredPartner]
    public ParticleEmitter deathPart = null!;
    [RequiredPartner]
    public UiRect ingameUI = null!;
    [RequiredPartner]
    public CinemaCamController ccc = null!;
    [RequiredPartner]
    public SceneObject pauseButton = null!;
    [RequiredPartner]
    public SceneObject enemyCounter = null!;
    [RequiredPartner]
    public SceneObject drag = null!;
    public bgBrightness? bg;

    /// <summary>The flash and caption at the base that say why the run ended.</summary>
    [RequiredPartner]
    public BaseHitAlarm baseHit = null!;
    /// <summary>The game manager beside it, found at the start.</summary>
    public GameManager gm = null!;
    public float t;
    /// <summary>The orb is dead: the death has played.</summary>
    public bool ded;
    public bool executed;

    /// <summary>The running <see cref="FlashSequence"/>.</summary>
    private Sequence flashSequence;
    /// <summary>The running <see cref="RebirthSequence"/>.</summary>
    private Sequence rebirthSequence;

    protected override void Start()
    {
        t = 0;
        ded = false;
        executed = false;
        var manager = GetComponent<GameManager>();
        if (Needs(manager, nameof(gm)))
        {
            gm = manager;
        }
    }

    /// <summary>Begins the game-over sequence; a repeated call during the same death does nothing.</summary>
    public void StartAnimation()
    {
        if (ded)
        {
            return;
        }

        baseHit.Show();

        // The physics step follows the slow-motion too: the field drifts smoothly behind the grey, and a death
        // while the finger had slowed time leaves no short step behind for the revive's return to normal time.
        TimeManager.SetTimeScale(Host.Time, 0.1f);
        if (bg != null)
        {
            bg.brightness = -0.5f;
        }

        pc.Enabled = false;

        ccc.FocusHQ(1f);
        Host.Sound.PostEvent(SoundNames.Defeated, GameObject);
        deathPart.Play();
        ingameUI.AnchoredPosition = MessengerHolder.HiddenInterface;

        enemyCounter.SetActive(false);
        ded = true;
        pauseButton.SetActive(false);
        drag.SetActive(false);

        // A death during a rebirth: the rebirth must not bring time and control back in the middle of it.
        StopSequence(rebirthSequence);
        flashSequence = StartSequence(FlashSequence());
    }

    private IEnumerator<Wait> FlashSequence()
    {
        lastLight.SetActive(!Host.Settings.ReduceFlashing);
        Host.Sound.PostEvent(SoundNames.LastLight, GameObject);
        yield return Wait.Seconds(0.05f);
        sceneGray.SetActive(true);
        lastLight.SetActive(false);
        birthPart.GameObject.Position = player.Position;
        birthPart.Play();

        player.SetActive(false);
        yield return Wait.Seconds(0.05f);
        TimeManager.SetTimeScale(Host.Time, 0.02f);
        t = ResultsDelay;
    }

    protected override void Tick()
    {
        if (t > 0)
        {
            t -= Host.Time.UnscaledDeltaTime;
            if (t <= 0 && !executed)
            {
                Results();
            }
        }

        if (Host.Input.PointerWentDown && ded && t > 0 && !executed)
        {
            Results();
        }
    }

    private void Results()
    {
        executed = true;
        gm.ShowResults();
    }

    /// <summary>Begins the rebirth: the orb reappears where it vanished and control returns after a moment.</summary>
    public void Rebirth()
    {
        ccc.NormalMode(0f);
        baseHit.Hide();
        t = 0;
        ded = false;
        executed = false;
        if (!di.isRecording)
        {
            pauseButton.SetActive(true);
            drag.SetActive(true);
            ingameUI.AnchoredPosition = Vector2.Zero;

            enemyCounter.SetActive(true);
        }

        deathPart.Stop();
        sceneGray.SetActive(false);
        if (bg != null)
        {
            bg.brightness = 0f;
        }

        StopSequence(flashSequence);
        rebirthSequence = StartSequence(RebirthSequence());
    }

    private IEnumerator<Wait> RebirthSequence()
    {
        TimeManager.SetTimeScale(Host.Time, 0.1f);
        player.SetActive(true);
        birthRing.SetActive(true);
        yield return Wait.Seconds(0.2f);
        TimeManager.SetTimeScale(Host.Time, 1f);
        pc.Enabled = true;
    }
}
