using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Player;
using Flickfall.Game.Powers;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>
/// The calm home state and the start of the battle: the spawner is off and the interface out of sight until
/// the orb strikes the messenger meteor; then the spawner comes on, the objective shows while the camera
/// swings to the base and back, the music starts and the global light flares up and settles.
/// </summary>
public sealed class MessengerHolder : Component
{
    /// <summary>Where the in-game interface waits below the screen.</summary>
    public static readonly Vector2 HiddenInterface = new(0, -500);

    [RequiredPartner]
    public SceneObject meteorSpawn = null!;
    /// <summary>The orb's style system.</summary>
    [RequiredPartner]
    public StyleSystem ss = null!;
    /// <summary>The coin manager (here <c>cm</c> is not a camera).</summary>
    [RequiredPartner]
    public CoinManager cm = null!;
    /// <summary>The aim line under the finger.</summary>
    [RequiredPartner]
    public DragIndicator di = null!;
    /// <summary>The messenger meteor whose strike opens the battle.</summary>
    [RequiredPartner]
    public MeteorMessenger mm = null!;
    /// <summary>The power-up manager.</summary>
    [RequiredPartner]
    public ArcadePowerManager apm = null!;
    [RequiredPartner]
    public SceneObject enemyCounter = null!;
    [RequiredPartner]
    public SceneObject protectText = null!;
    [RequiredPartner]
    public SceneObject pauseButton = null!;
    [RequiredPartner]
    public CinemaCamController ccc = null!;
    [RequiredPartner]
    public UiRect ingameUI = null!;
    [RequiredPartner]
    public Light2D globalLight = null!;

    /// <summary>The home state's hint for a new player; removed when the battle starts.</summary>
    public SceneObject? homeHint;

    /// <summary>The hint's line that asks for the messenger to be struck; it goes once the messenger is struck (in the lessons that starts no battle).</summary>
    public SceneObject? strikeHint;
    public bool isRecording;
    public bool isBattle;
    public float t;
    public float a = 1f;
    public float b = 3f;
    public float deltaY;

    protected override void Start()
    {
        t = 0;
        isBattle = false;
        var saves = SaveSystem.LoadPlayerData(SaveContext.Of(Host));
        deltaY = saves?.tutSav?.flick == true ? 2f : 0f;
        GameObject.Position = new Vector2(0, deltaY);
        Host.Sound.SetState(SoundNames.CombatPhase, SoundNames.Home);
        ingameUI.AnchoredPosition = HiddenInterface;

        enemyCounter.SetActive(false);
        protectText.SetActive(false);
    }

    /// <summary>Sets tutorial mode on the style system and the messenger.</summary>
    public void SetIsTutorial(bool yes)
    {
        ss.isTutorial = yes;
        cm.isTutorial = yes;
        mm.isTutorial = yes;
    }

    /// <summary>Starts the battle; the orb touching the messenger again (it often does) starts nothing more.</summary>
    public void StartBattle()
    {
        if (isBattle)
        {
            return;
        }

        SetIsTutorial(false);
        meteorSpawn.SetActive(true);
        if (homeHint != null)
        {
            homeHint.Destroy();
            homeHint = null;
            strikeHint = null;
        }

        if (isRecording)
        {
            di.isRecording = true;
        }
        else
        {
            enemyCounter.SetActive(true);
            pauseButton.SetActive(true);
            ss.UpdateCounter();
            ingameUI.AnchoredPosition = Vector2.Zero;
        }

        apm.spawnCounter = ArcadePowerManager.BattleStartCounter;

        isBattle = true;
        StartSequence(Objective());
        Host.Sound.SetState(SoundNames.CombatPhase, SoundNames.Basic);
        Host.Log.Log("Play Combat Music.");
    }

    private IEnumerator<Wait> Objective()
    {
        protectText.SetActive(true);
        ccc.FocusHQ(0.3f);
        yield return Wait.Seconds(0.8f);
        ccc.NormalMode(0.8f);
        yield return Wait.Seconds(1.5f);
        protectText.SetActive(false);
    }

    protected override void Tick()
    {
        if (!isBattle)
        {
            return;
        }

        t += Host.Time.DeltaTime;
        if (t < a)
        {
            var f = t / a;
            globalLight.Intensity = f * f * f;
        }
        else
        {
            var f = MathF.Min((t - a) / b, 1f);
            globalLight.Intensity = 1f + ((0.2f - 1f) * f);
        }

        if (t > a + b)
        {
            globalLight.Intensity = 0.3f;

            GameObject.Destroy();
        }
    }
}
