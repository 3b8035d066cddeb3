namespace Flickfall.Game.Progress;

/// <summary>
/// Reads and writes the three save files of the persistent data directory. Stateless: every read
/// returns a fresh record, every write replaces its file whole.
/// <para>
/// A read falls back, in order: the file; its backup from the previous write; the default record.
/// A file that exists but cannot be read is moved aside as a ".corrupt" copy first, so the player's
/// data outlives the next write. A file whose root record is of another class gives no record.
/// </para>
/// </summary>
public static class SaveSystem
{
    public const string GameDataFileName = "gameData.save";
    public const string PlayerDataFileName = "playerData.sav";
    public const string PlayerPrefFileName = "playerPref.sav";

    /// <summary>Plain-log line of a zero-byte save file.</summary>
    public const string EmptyFileLine = "Corrupted data detected. Created new save file.";

    public const string SavePlayerDataLine = "SaveSystem.SavePlayerData Executed.";
    public const string SavePlayerPrefLine = "SaveSystem.SavePlayerPref Executed.";

    private static readonly SaveFile<GameSave> GameDataFile = new(
        GameDataFileName, nameof(GameSave), "Save not found in ", " Created new save file.",
        SaveRecordReader.ReadGameSave, SaveRecordWriter.Write, static () => new GameSave(0));

    private static readonly SaveFile<GameSaves> PlayerDataFile = new(
        PlayerDataFileName, nameof(GameSaves), "PlayerData not found in ", " New save created.",
        SaveRecordReader.ReadGameSaves, SaveRecordWriter.Write, static () => new GameSaves(new TutorialSaves()));

    private static readonly SaveFile<PlayerPref> PlayerPrefFile = new(
        PlayerPrefFileName, nameof(PlayerPref), "PlayerPref not found in ", " New settings created.",
        SaveRecordReader.ReadPlayerPref, SaveRecordWriter.Write, static () => new PlayerPref(InitializedMenuSettings()));

    private static readonly SaveFile<DailyResults> DailyResultsFile = new(
        DailyResults.FileName, nameof(DailyResults), "Daily results not found in ", " None played yet.",
        DailyResults.Decode, DailyResults.Encode, static () => new DailyResults());

    public static DailyResults LoadDailyResults(SaveContext ctx) => Load(ctx, DailyResultsFile) ?? new DailyResults();

    public static void SaveDailyResults(SaveContext ctx, DailyResults results) => Write(ctx, DailyResultsFile, results);

    public static void SaveData(SaveContext ctx, int highScore, int assistedHighScore = 0) => Write(ctx, GameDataFile, new GameSave(highScore, assistedHighScore));

    public static GameSave? LoadData(SaveContext ctx) => Load(ctx, GameDataFile);

    /// <summary>Writes the skills, keeping the tutorial progress already stored.</summary>
    public static void SavePlayerData(SaveContext ctx, PlayerSkills playerSkills)
    {
        var saves = new GameSaves(playerSkills);
        var stored = LoadPlayerData(ctx);
        saves.tutSav = stored?.tutSav ?? new TutorialSaves();
        ctx.Log.LogError(SavePlayerDataLine);
        Write(ctx, PlayerDataFile, saves);
    }

    /// <summary>Writes the tutorial progress, keeping the skill points and skills already stored.</summary>
    public static void SaveTutorialData(SaveContext ctx, TutorialSaves tutSav)
    {
        var saves = LoadPlayerData(ctx) ?? new GameSaves(tutSav);
        saves.tutSav = tutSav;
        Write(ctx, PlayerDataFile, saves);
    }

    public static GameSaves? LoadPlayerData(SaveContext ctx) => Load(ctx, PlayerDataFile);

    public static void SavePlayerPref(SaveContext ctx, MenuToggles menuToggles)
    {
        ctx.Log.LogError(SavePlayerPrefLine);
        Write(ctx, PlayerPrefFile, new PlayerPref(menuToggles));
    }

    public static PlayerPref? LoadPlayerPref(SaveContext ctx) => Load(ctx, PlayerPrefFile);

    /// <summary>The settings of a first start: music and sound effects on, flick direction as is.</summary>
    public static MenuToggles InitializedMenuSettings() => new() { music = true, sfx = true };

    private static void Write<T>(SaveContext ctx, SaveFile<T> file, T record)
        where T : class
    {
        var bytes = file.Encode(record);
        _ = ctx.Write(file.PathIn(ctx), stream => stream.Write(bytes), "save");
    }

    private static T? Load<T>(SaveContext ctx, SaveFile<T> file)
        where T : class
    {
        var path = file.PathIn(ctx);
        var main = SaveFileStore.ReadWhole(path);
        if (main.Status == FileReadStatus.Read)
        {
            var decoded = file.Decode(main.Bytes);
            switch (decoded.Status)
            {
                case DecodeStatus.Record:
                    return decoded.Record;
                case DecodeStatus.OtherClass:
                    ctx.Log.LogError(OtherClassLine(path, decoded.Detail, file.ClassName));
                    return null;
                default:
                    SetAside(ctx, path, decoded.Detail);
                    break;
            }
        }
        else if (main.Status == FileReadStatus.TooLarge)
        {
            SetAside(ctx, path, main.Detail);
        }
        else if (main.Status == FileReadStatus.InUse)
        {
            // Another program holds the file: it is most likely sound, so it stays where it is.
            ctx.Log.LogError($"Could not read {path}: another program is using it. It was left as it is.");
        }
        else if (main.Status == FileReadStatus.Failed)
        {
            // The player's file may be sound but locked: keep it aside, so the defaults written back after
            // this read (and the write after that, which replaces the backup) cannot destroy it.
            ctx.Log.LogError($"Could not read {path}: {Sentence(main.Detail)}");
            SetAside(ctx, path, main.Detail);
        }

        var backupPath = SaveFileStore.BackupPathOf(path);
        var backup = LoadBackup(ctx, file, backupPath);
        if (backup is not null)
        {
            ctx.Log.LogError($"Using backup {backupPath} because {path} {Describe(main.Status)}.");
            return backup;
        }

        switch (main.Status)
        {
            case FileReadStatus.Missing:
                ctx.Log.LogError(file.MissingLinePrefix + path + file.MissingLineSuffix);
                break;
            case FileReadStatus.Empty:
                ctx.Log.Log(EmptyFileLine);
                break;
            default:
                ctx.Log.LogError($"No readable save in {path}. Created new save file.");
                break;
        }

        return file.CreateDefault();
    }

    /// <summary>The backup's record, or null when there is no usable one (say why, unless it is simply absent).</summary>
    private static T? LoadBackup<T>(SaveContext ctx, SaveFile<T> file, string backupPath)
        where T : class
    {
        var contents = SaveFileStore.ReadWhole(backupPath);
        switch (contents.Status)
        {
            case FileReadStatus.Missing:
                return null;
            case FileReadStatus.Empty:
                ctx.Log.LogError($"Backup {backupPath} is empty.");
                return null;
            case FileReadStatus.Failed or FileReadStatus.InUse:
                ctx.Log.LogError($"Could not read {backupPath}: {Sentence(contents.Detail)}");
                return null;
            case FileReadStatus.TooLarge:
                SetAside(ctx, backupPath, contents.Detail);
                return null;
        }

        var decoded = file.Decode(contents.Bytes);
        switch (decoded.Status)
        {
            case DecodeStatus.Record:
                return decoded.Record;
            case DecodeStatus.OtherClass:
                ctx.Log.LogError(OtherClassLine(backupPath, decoded.Detail, file.ClassName));
                return null;
            default:
                SetAside(ctx, backupPath, decoded.Detail);
                return null;
        }
    }

    private static void SetAside(SaveContext ctx, string path, string reason)
    {
        ctx.Log.LogError($"Could not read {path}: {Sentence(reason)}");
        var keptAs = SaveFileStore.MoveAside(path, out var failure);
        ctx.Log.LogError(keptAs is null
            ? $"Could not move {path} aside: {Sentence(failure)}"
            : $"Kept the unreadable {path} as {keptAs}.");
    }

    /// <summary>Exception messages end in a full stop or not; log lines end in exactly one.</summary>
    private static string Sentence(string text) => text.TrimEnd('.', ' ') + ".";

    private static string OtherClassLine(string path, string foundClass, string expectedClass) =>
        $"{path} holds a {foundClass} record, not a {expectedClass}.";

    private static string Describe(FileReadStatus status) => status switch
    {
        FileReadStatus.Missing => "is missing",
        FileReadStatus.Empty => "is empty",
        _ => "could not be read",
    };

    private sealed record SaveFile<T>(
        string FileName,
        string ClassName,
        string MissingLinePrefix,
        string MissingLineSuffix,
        Func<byte[], DecodeResult<T>> Decode,
        Func<T, byte[]> Encode,
        Func<T> CreateDefault)
        where T : class
    {
        public string PathIn(SaveContext ctx) => Path.Join(ctx.DataDirectory, FileName);
    }
}
