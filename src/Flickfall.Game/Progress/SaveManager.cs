using System.Globalization;
using System.Text;
using Flickfall.Host.Core;

namespace Flickfall.Game.Progress;

/// <summary>
/// Keeps the player's facts during play: the high score and the assisted best (in step with the game save file), the run's skills
/// and tutorial progress, the codes of the cards taken in the run, and the play log of recorded runs. One
/// lives per host: it is kept across reloads of "Main", a copy made by a reload removes itself, and it leaves
/// as soon as another scene is active. Sits on the object named and tagged "SaveManager".
/// </summary>
public sealed class SaveManager : Component
{
    public const string Tag = "SaveManager";
    public const string ObjectName = "SaveManager";
    public const string PlayLogFileName = "playLog.me";

    public const string PurgedByGameManagerLine = "Save Data Purged by Game Manager.";
    public const string PurgedLine = "SaveData Purged.";
    public const string NoVersionLine = "No Version Found.";
    public const string NoPlayLogLine = "No Save File Found.";
    public const string NoGameSaveLine = "No SaveData found. Created new SaveData.";

    /// <summary>The scene this manager serves; it leaves once another scene is active.</summary>
    public string sceneName = "";

    public string version = "";
    public string logPath = "";
    public SkillManager? skMngr;

    /// <summary>The guided tutorial of the scene, found when the skills are loaded.</summary>
    public ILessonProgress? tutChkr;
    public int currentRound;
    public int highScore;

    /// <summary>The best score of the runs played with assists, kept apart from <see cref="highScore"/>; 0 when none.</summary>
    public int assistedHighScore;
    public bool purge;
    public List<string> cards = [];
    public float highTime;
    /// <summary>
    /// The play log as last read or written, but for its runs: only the last recorded one stays in memory (a
    /// revive's results replace it); the file holds them all.
    /// </summary>
    public PlayLog playLog = new();

    /// <summary>What a failed write of the play log leaves, for its log line.</summary>
    private const string PlayLogKept = "play log";

    private SaveContext ctx = null!;

    /// <summary>The run (<see cref="currentRound"/>) whose entry is the last of the play log; 0 when none.</summary>
    private int recordedRound;

    /// <summary>The play log file as this manager last wrote it, so the next run is spliced in as bytes.</summary>
    private readonly PlayLogSplice splice = new();

    /// <summary>The content of the play log file.</summary>
    public sealed class PlayLog
    {
        public string? version;
        public int hScore;
        public float hTime;
        public List<Round> rounds = [];
    }

    /// <summary>One recorded run.</summary>
    public sealed class Round
    {
        public int score;
        public float time;
        public int maxC;

        /// <summary>The card codes, each after one space; empty when no card was taken.</summary>
        public string cards;

        /// <summary>The input recording of the run (its file), so a run in the log can be watched again; null when none was made.</summary>
        public string? recording;

        /// <summary>The level the run reached; null in logs written before it was kept.</summary>
        public int? level;

        /// <summary>Meteors the orb struck in the run; null in older logs.</summary>
        public int? struck;

        /// <summary>Mega blasts set off in the run; null in older logs.</summary>
        public int? megas;

        /// <summary>What reached the base and ended the run (<see cref="DeathCauses"/>); null when unknown.</summary>
        public string? cause;

        /// <summary>The assists the run was played with ("path,tap,speed70"); null for none.</summary>
        public string? assists;

        public Round(int score, float time, int maxC, List<string> cardCodes)
            : this(score, time, maxC, JoinCodes(cardCodes))
        {
        }

        public Round(int score, float time, int maxC, string cards)
        {
            this.score = score;
            this.time = time;
            this.maxC = maxC;
            this.cards = cards;
        }

        private static string JoinCodes(List<string> codes)
        {
            var text = new StringBuilder();
            foreach (var code in codes)
            {
                text.Append(' ').Append(code);
            }

            return text.ToString();
        }
    }

    /// <summary>The live save manager of the host, if any (the one kept from the first load of "Main").</summary>
    public static SaveManager? Find(SceneManager scenes) => scenes.Find(ObjectName)?.GetComponent<SaveManager>();

    protected override void OnCreate()
    {
        version = Host.VersionText;
        Host.TargetFrameRate = 60;
        ctx = SaveContext.Of(Host);
        logPath = Path.Join(Host.DataDirectory, PlayLogFileName);
        currentRound = 0;
        highTime = 0;
        cards = [];
        var saved = SaveSystem.LoadData(ctx);
        highScore = saved?.highScore ?? 0;
        assistedHighScore = saved?.assistedHighScore ?? 0;
        Host.Scenes.KeepAcrossLoads(GameObject);
        if (sceneName.Length == 0)
        {
            Host.Log.LogError("SaveManager has no scene name: it stays across every scene.");
        }

        // The host's first save manager in creation order is the live one; a reload of "Main" builds a copy
        // that must give way to it.
        if (Host.Scenes.FindComponent<SaveManager>() != this)
        {
            GameObject.Destroy();
        }
    }

    protected override void Start()
    {
        Needs(skMngr);

        if (purge)
        {
            Host.Log.LogError(PurgedByGameManagerLine);
            PurgeSave();
        }

        CheckAndRefill();
    }

    protected override void Tick()
    {
        if (sceneName.Length > 0 && Host.Scenes.ActiveSceneName != sceneName)
        {
            GameObject.Destroy();
        }
    }

    /// <summary>Takes the high score and the assisted best from the game save file, then writes the file from this manager.</summary>
    public void CheckAndRefill()
    {
        var stored = SaveSystem.LoadData(ctx);
        if (stored != null)
        {
            highScore = stored.highScore;
            assistedHighScore = stored.assistedHighScore;
        }

        WriteGameSave();
    }

    public void Revive() => CheckAndRefill();

    /// <summary>
    /// Whether the score beats the best in the game save file (read afresh; equal is not new): the high score, or
    /// the assisted best for a run played with assists.
    /// </summary>
    public bool IsNewHighScore(int score, bool assisted = false) =>
        (SaveSystem.LoadData(ctx) is { } stored ? (assisted ? stored.assistedHighScore : stored.highScore) : 0) < score;

    /// <summary>
    /// Stores and returns the larger of the stored best and the score: the high score, or the assisted best for a
    /// run played with assists. The other best is taken from the file as it is.
    /// </summary>
    public int GetHighScore(int score, bool assisted = false)
    {
        var stored = SaveSystem.LoadData(ctx);
        if (stored != null)
        {
            highScore = assisted ? stored.highScore : Math.Max(stored.highScore, score);
            assistedHighScore = assisted ? Math.Max(stored.assistedHighScore, score) : stored.assistedHighScore;
        }
        else
        {
            Host.Log.LogError(NoGameSaveLine);
            if (assisted)
            {
                assistedHighScore = score;
            }
            else
            {
                highScore = score;
            }
        }

        WriteGameSave();
        return assisted ? assistedHighScore : highScore;
    }

    public void AddCard(string name) => cards.Add(name);

    public void ClearCard() => cards.Clear();

    /// <summary>Reads the player data file and hands the skills to the scene's skill manager, which sets the run's flags.</summary>
    public void LoadPlayerSkills()
    {
        var stored = SaveSystem.LoadPlayerData(ctx) ?? new GameSaves(new TutorialSaves());
        var playerSkills = new PlayerSkills();
        playerSkills.Initialize(stored.skillPoints, stored.unlockedSkillTypeList);

        // Looked up on every load: this manager outlives the scene, and the last scene's checker is gone.
        tutChkr = Core.RefManager.Find(Host.Scenes)?.tutChkr;
        tutChkr?.TakeStoredProgress(stored.tutSav ?? new TutorialSaves());

        skMngr = Host.Scenes.FindWithTag(SkillManager.Tag)?.GetComponent<SkillManager>();
        if (skMngr == null)
        {
            Host.Log.LogError("No skill manager in the scene: the run keeps every skill flag clear.");
            return;
        }

        skMngr.SetPlayerSkills(playerSkills);
    }

    /// <summary>Wipes the high score, the assisted best and the play log; skills and settings stay.</summary>
    public void PurgeSave()
    {
        highScore = 0;
        assistedHighScore = 0;
        WriteGameSave();
        playLog = new PlayLog { version = version };
        WritePlayLog();
        Host.Log.LogError(PurgedLine);
    }

    /// <summary>
    /// Records the current run in the play log. Called again in the same run (its results after a revive), it
    /// replaces that run's entry, so each run is recorded once, with its final numbers.
    /// </summary>
    public void SaveRound(int score, float time, int maxC, RunFacts? facts = null)
    {
        var wholeTime = MathF.Round(time, MidpointRounding.ToEven);
        if (time > highTime)
        {
            highTime = wholeTime;
        }

        var round = new Round(score, wholeTime, maxC, cards)
        {
            recording = Host.RecordingName,
            level = facts?.Level,
            struck = facts?.Struck,
            megas = facts?.MegaBlasts,
            cause = facts?.Cause,
            assists = facts?.Assists,
        };
        var replacesLast = recordedRound != 0 && recordedRound == currentRound;
        var written = AppendToWrittenLog(round, replacesLast);
        if (written == null)
        {
            if (!ReadPlayLog(out var layout))
            {
                return;
            }

            playLog.hScore = highScore;
            playLog.hTime = highTime;
            playLog.rounds = [round];
            if (layout == null)
            {
                written = WritePlayLog();
            }
            else
            {
                // The file's runs are copied as they are, so however many it holds, none is read into memory.
                var single = PlayLogFile.Encode(playLog);
                written = splice.AppendAt(ctx, logPath, layout, single, replacesLast, PlayLogKept) == null;
            }
        }

        // A run whose entry did not reach the file is added, not put in the place of the run before it, when
        // its results are saved again.
        recordedRound = written == true ? currentRound : 0;
        KeepOnlyLastRound();
    }

    /// <summary>
    /// Adds the run to the file this manager wrote last, splicing its bytes (<see cref="PlayLogSplice"/>). Null
    /// when the file is not as this manager wrote it (another program or an older session): then it is read
    /// whole. Else whether the write succeeded.
    /// </summary>
    private bool? AppendToWrittenLog(Round round, bool replacesLast)
    {
        if (!splice.CanAppend(logPath))
        {
            return null;
        }

        var single = PlayLogFile.Encode(new PlayLog { version = playLog.version, hScore = highScore, hTime = highTime, rounds = [round] });
        var failure = splice.Append(ctx, logPath, single, replacesLast, PlayLogKept);
        playLog.hScore = highScore;
        playLog.hTime = highTime;
        playLog.rounds = [round];
        return failure == null;
    }

    private void KeepOnlyLastRound()
    {
        var rounds = playLog.rounds;
        if (rounds.Count > 1)
        {
            rounds.RemoveRange(0, rounds.Count - 1);
        }
    }

    /// <summary>
    /// Brings <see cref="playLog"/>'s head up to date with the file, wiping a log of an older version, and says
    /// where the file's runs sit (null when it holds none, or none are kept). The file is scanned, not read into
    /// memory. False when the file is there but cannot be read: then nothing may be written over it.
    /// </summary>
    private bool ReadPlayLog(out PlayLogLayout? layout)
    {
        layout = null;
        if (!File.Exists(logPath))
        {
            Host.Log.LogError(NoPlayLogLine);
            playLog = new PlayLog { version = version };
            return true;
        }

        PlayLogScan? scan;
        string failure;
        try
        {
            using var file = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            scan = PlayLogScanner.Scan(file, out failure);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Host.Log.LogError($"Could not read {logPath}: {ex.Message.TrimEnd('.')}. The run was not recorded.");
            return false;
        }

        if (scan == null)
        {
            if (!SetAsideUnreadableLog(failure))
            {
                return false;
            }

            playLog = new PlayLog { version = version };
            return true;
        }

        var read = new PlayLog { version = scan.Version, hScore = scan.HScore, hTime = scan.HTime };
        layout = scan.Layout;
        playLog = read;
        if (string.IsNullOrEmpty(read.version))
        {
            Host.Log.LogError(NoVersionLine);
            layout = null;
            PurgeSave();
            return true;
        }

        if (!TryParseVersion(version, out var current) || !TryParseVersion(read.version, out var logged))
        {
            Host.Log.LogError($"Version check skipped: \"{read.version}\" or \"{version}\" is not a decimal number; the play log is kept.");
            return true;
        }

        if (current > logged)
        {
            Host.Log.LogError("Older Version Found.(" + read.version + " < " + version + ") Clear Highscore.");
            layout = null;
            PurgeSave();
        }

        return true;
    }

    /// <summary>Moves an unreadable play log out of the way so that the next write cannot destroy it.</summary>
    private bool SetAsideUnreadableLog(string reason)
    {
        var keptAs = SaveFileStore.MoveAside(logPath, out var moveFailure);
        Host.Log.LogError(keptAs is null
            ? $"Could not read {logPath}: {reason.TrimEnd('.')}. Could not move it aside ({moveFailure.TrimEnd('.')}); the run was not recorded."
            : $"Could not read {logPath}: {reason.TrimEnd('.')}. Kept it as {keptAs} and started a new play log.");
        return keptAs is not null;
    }

    private static bool TryParseVersion(string text, out decimal value) =>
        decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);

    private void WriteGameSave() => SaveSystem.SaveData(ctx, highScore, assistedHighScore);

    private bool WritePlayLog()
    {
        var bytes = PlayLogFile.Encode(playLog);
        var failure = ctx.Write(logPath, stream => stream.Write(bytes), PlayLogKept);
        if (failure != null)
        {
            splice.Remember(null);
            return false;
        }

        splice.Remember(bytes);
        return true;
    }
}
