using System.Globalization;
using Flickfall.Game.Content;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>
/// The bookkeeper of one run: game time, score, coins, heat and escalation, absorbed breaks, best combo and
/// whether the run was revived. Turns heat into escalation, opens the card choice, ends the run and fills
/// the results panel. Lives on the object tagged "GM" and named "GameManager". It knows neither the spawner nor
/// the orb: the spawner notes what it reports here, and what the run asks of them goes out through its events,
/// which the scene wires.
/// </summary>
public class GameManager : Component
{
    public const string Tag = "GM";
    public const string ObjectName = "GameManager";

    public string sceneName = GameScenes.Main;
    /// <summary>The game-over panel.</summary>
    [RequiredPartner]
    public SceneObject go = null!;
    /// <summary>The card choice's panel; the practice ground has none.</summary>
    [OptionalPartner]
    public SceneObject? powerUI;
    [RequiredPartner]
    public SceneObject continueObj = null!;
    [RequiredPartner]
    public SceneObject tapToContinue = null!;
    [RequiredPartner]
    public SceneObject noMoreRevive = null!;
    [RequiredPartner]
    public SceneObject newHigh = null!;

    /// <summary>The results' line that marks a run played with assists (and says when it set a new assisted best).</summary>
    [RequiredPartner]
    public UiText assistedMark = null!;

    public const string AssistedKey = "results.assisted";
    public const string AssistedNewBestKey = "results.assisted_new_best";
    public const string HighScoreKey = "common.high_score";
    public const string AssistedBestKey = "common.assisted_best";

    /// <summary>The assists this run is played with, as the play log names them ("path,tap,speed70"); null for none.</summary>
    public string? assists;
    /// <summary>The game-over animation: the orb's death and the revive; a hand-built arena may have none.</summary>
    [OptionalPartner]
    public GameOverAnimation? goAnime;
    /// <summary>The save manager, found at creation; without one the run plays but nothing is saved (logged).</summary>
    [OptionalPartner]
    public SaveManager? sm;
    [RequiredPartner]
    public UiText hScore = null!;

    /// <summary>The caption over <see cref="hScore"/>: the high score, or the assisted best after a run played with assists.</summary>
    [RequiredPartner]
    public UiText hScoreLabel = null!;
    [RequiredPartner]
    public UiText yScore = null!;
    [RequiredPartner]
    public UiText skillPoints = null!;
    [RequiredPartner]
    public UiText maxComboText = null!;

    /// <summary>Counts the coin bonus into the results' score, with its own line; without it the score is written whole.</summary>
    [OptionalPartner]
    public ResultsTally? tally;
    [RequiredPartner]
    public DailyCard dailyCard = null!;
    public bool purgeSave;

    public float gameTime;
    public int playerMoney;
    /// <summary>The run's score. Scoring goes through <see cref="BumpScore"/> (the boss phase, the extra-money roll); set it directly only to stage a score.</summary>
    public int bumpScore;
    public int maxCombo;
    public int comboHeat;
    public float extraMoneyRate;
    public int breaks;
    public int escalateLv;
    /// <summary>The run has been revived (once only); <see cref="Rebirth"/> revives it.</summary>
    public bool rebirth;

    /// <summary>Meteors the orb struck in this run, and mega blasts set off (for the play log).</summary>
    public int meteorsStruck;
    public int megaBlasts;

    /// <summary>What last reached the base (<see cref="DeathCauses"/>): the run's death when nothing absorbed it.</summary>
    public string? deathCause;

    /// <summary>The run has reached its results at least once.</summary>
    public bool resultsShown;

    /// <summary>The level the run has reached, as the spawner last set it.</summary>
    public int levelReached;

    /// <summary>Coins already paid out (score and skill points) by an earlier results panel of this run.</summary>
    public int creditedMoney;

    /// <summary>Raised for each step the meteors speed up: two for each level of heat (the spawner listens).</summary>
    public event Action? EscalationStep;

    /// <summary>Raised when play stops for the card choice or the results: the orb takes no input until play resumes.</summary>
    public event Action? PlayStops;

    /// <summary>Raised at the run's start with the player's assists for it (the orb takes its own).</summary>
    public event Action<Assists>? AssistsChosen;

    /// <summary>Counts the run with the save manager and loads the player's skills, which set the run's skill flags.</summary>
    protected override void OnCreate()
    {
        sm = SaveManager.Find(Host.Scenes);
        if (sm == null)
        {
            Host.Log.LogError("No SaveManager in the scene: the run's scores and skills are not saved.");
            return;
        }

        sm.currentRound += 1;
        if (purgeSave)
        {
            sm.purge = true;
        }

        sm.ClearCard();
        sm.LoadPlayerSkills();
    }

    protected override void Start()
    {
        HideResults();
        rebirth = false;
        gameTime = 0;
        maxCombo = 0;
        extraMoneyRate = 0;
        breaks = 0;
        escalateLv = 0;
        meteorsStruck = 0;
        megaBlasts = 0;
        deathCause = null;

        TimeManager.SetTimeScale(Host.Time, 1f);
        ApplyAssists();
        Host.Sound.PostEvent(SoundNames.PlayerBirth, GameObject);
    }

    /// <summary>The player's assists for this run: the game's pace, and the orb's predicted path and tap-to-aim.</summary>
    private void ApplyAssists()
    {
        // The data folder's settings say which (a replay's folder holds the recorded ones); a host without a
        // settings file, as a test or a demonstration has, uses its own.
        var ctx = SaveContext.Of(Host);
        var chosen = File.Exists(SettingsFile.PathIn(ctx.DataDirectory)) ? SettingsFile.Load(ctx).Assists : Host.Assists;
        assists = chosen.Names();
        if (RunPlan.Of(Host) is { } plan)
        {
            // A daily played with an assist is not counted among the dailies.
            plan.assisted = assists != null;
        }

        Host.Time.Speed = chosen.GameSpeed / 100f;
        AssistsChosen?.Invoke(chosen);
    }

    /// <summary>The results panel, with its line for an assisted run, waits hidden for the end of the run.</summary>
    protected virtual void HideResults()
    {
        go.SetActive(false);
        assistedMark.GameObject.SetActive(false);
    }

    protected override void Tick() => gameTime += Host.Time.DeltaTime;

    /// <summary>
    /// Credits a scored action; a roll under the extra-money rate earns one point more (an action worth nothing, as
    /// every one is while the boss is out, still rolls for it). Returns the points earned.
    /// </summary>
    public int BumpScore(int score)
    {
        var roll = Host.Random.Range(0, 100);
        var points = score;
        if (extraMoneyRate > 100)
        {
            extraMoneyRate = 100;
        }

        if (roll < extraMoneyRate)
        {
            points += 1;
        }

        bumpScore += points;
        return points;
    }

    /// <summary>Adds heat; the first call after heat crosses a multiple of 100 raises the escalation level.</summary>
    public void AddHeat(int heat)
    {
        var level = comboHeat / 100;
        if (escalateLv < level)
        {
            escalateLv = level;
            EscalationStep?.Invoke();
            EscalationStep?.Invoke();
        }

        comboHeat += heat;
    }

    /// <summary>Opens the ability-card choice; the orb takes no input until a card is chosen.</summary>
    public void PowerUP()
    {
        powerUI?.SetActive(true);
        PlayStops?.Invoke();
    }

    /// <summary>Remembers what reached the base (<see cref="DeathCauses"/>); the last one before the game over is the run's death.</summary>
    public void NoteReachedBase(string cause) => deathCause = cause;

    /// <summary>The spawner's count of the meteors the orb struck.</summary>
    public void NoteStruck() => meteorsStruck++;

    /// <summary>Ends the run. May be called more than once; the game-over sequence ignores repeats.</summary>
    public virtual void GameOver()
    {
        sm?.CheckAndRefill();
        GameOverSequence?.StartAnimation();
        Host.Sound.SetState(SoundNames.CombatPhase, SoundNames.None);
    }

    /// <summary>The game-over sequence on this object.</summary>
    private GameOverAnimation? GameOverSequence => goAnime ??= GetComponent<GameOverAnimation>();

    // One panel at a time: the continue menu takes the results panel's place, and gives it back.
    public void AskForContinue()
    {
        tapToContinue.SetActive(false);
        go.SetActive(false);
        continueObj.SetActive(true);
    }

    public void BackToResult()
    {
        tapToContinue.SetActive(true);
        go.SetActive(true);
        continueObj.SetActive(false);
    }

    /// <summary>Revives the run where it stood; a run can be revived once.</summary>
    public void Rebirth()
    {
        sm?.Revive();
        continueObj.SetActive(false);
        rebirth = true;
        go.SetActive(false);
        GameOverSequence?.Rebirth();
        Host.Sound.SetState(SoundNames.CombatPhase, SoundNames.Basic);
    }

    /// <summary>
    /// Stops time and fills the results panel. Coins pay ten points each, to the score and to the player's skill
    /// points; after a revive only the coins since the last results pay, so none is counted twice. The run is
    /// recorded in the play log (once: its entry is replaced at the results after a revive).
    /// </summary>
    public void ShowResults()
    {
        resultsShown = true;
        TimeManager.SetTimeScale(Host.Time, 0f);
        go.SetActive(true);
        PlayStops?.Invoke();

        tapToContinue.SetActive(!rebirth);
        noMoreRevive.SetActive(rebirth);
        var coins = playerMoney - creditedMoney;
        var earned = coins * PointsPerCoin;
        creditedMoney = playerMoney;
        skillPoints.Text = "+" + earned.ToString(CultureInfo.InvariantCulture);
        var scoreInPlay = bumpScore;
        bumpScore += earned;
        if (tally != null)
        {
            tally.Show(scoreInPlay, coins, earned);
        }
        else
        {
            yScore.Text = FormatScore(bumpScore);
        }

        // The run is recorded first: a new version's play log wipes the old saves, and this run's score must
        // then become the new version's first high score rather than be wiped with them.
        sm?.SaveRound(bumpScore, gameTime, maxCombo, new RunFacts(levelReached, meteorsStruck, megaBlasts, deathCause, assists));
        // A run played with assists is kept apart: it sets and shows the assisted best, never the high score.
        var assisted = assists != null;
        var isNew = sm?.IsNewHighScore(bumpScore, assisted) == true;
        newHigh.SetActive(isNew && !assisted);
        assistedMark.GameObject.SetActive(assisted);
        assistedMark.SetText(isNew ? AssistedNewBestKey : AssistedKey);

        hScoreLabel.SetText(assisted ? AssistedBestKey : HighScoreKey);
        if (sm != null)
        {
            hScore.Text = FormatScore(sm.GetHighScore(bumpScore, assisted));
        }

        maxComboText.Text = maxCombo.ToString(CultureInfo.InvariantCulture);
        dailyCard.Show(bumpScore);
        if (earned > 0)
        {
            sm?.skMngr?.AddSkillpoints(earned);
        }
    }

    /// <summary>What each coin of the run pays at the results, to the score and to the skill points.</summary>
    public const int PointsPerCoin = 10;

    /// <summary>A score is shown with at least this many digits, zeros in front.</summary>
    public const int ScoreDigits = 5;

    /// <summary>Scores are shown with at least five digits; longer ones whole.</summary>
    public static string FormatScore(int score) => UiText.FormatNumber(score, ScoreDigits);

}
