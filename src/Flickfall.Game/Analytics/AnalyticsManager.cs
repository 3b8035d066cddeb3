using System.Globalization;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Services;

namespace Flickfall.Game.Analytics;

/// <summary>
/// The one sender of the game's analytics events. It lives in the scene (one per scene that reports, found
/// with <see cref="Of"/>); each send writes the service's answer to the error log so every event can be
/// followed in the log.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string ObjectName = "AnalyticsManager";

    public const string PlayerDeath = "PlayerDeath";
    public const string PlayerRestartEvent = "PlayerRestart";
    public const string TutorialProgress = "TutorialProgress";
    public const string InitialFlick = "InitialFlick";
    public const string MenuToggle = "MenuToggle";

    /// <summary>The meteor spawner; the title screen has none, and a scene without one cannot send "PlayerDeath".</summary>
    [OptionalPartner]
    public MeteorSpawn? ms;

    /// <summary>The run's game manager; the title screen has none, and a scene without one sends no event of a run.</summary>
    [OptionalPartner]
    public GameManager? gm;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>The sender of the host's scene, or null when the scene has none.</summary>
    public static AnalyticsManager? Of(GameHost host) => host.Scenes.FindComponent<AnalyticsManager>();

    public void PlayerDeathEvent()
    {
        if (ms == null)
        {
            Host.Log.LogError("<<PlayerDeath Event>> not sent: this scene has no meteor spawner.");
            return;
        }

        // Without the run's numbers the event would read as a run of no time, score or coins.
        if (gm == null)
        {
            Host.Log.LogError("<<PlayerDeath Event>> not sent: this scene has no game manager.");
            return;
        }

        values.Clear();
        values["Level"] = ms.currentLevel;
        values["EnemiesRemain"] = ms.enemiesRemain;
        values["CurrentEnemy"] = ms.currentEnemy ?? "";
        values["GameTime"] = gm.gameTime;
        values["MaxCombo"] = gm.maxCombo;
        values["Coin"] = gm.playerMoney;
        values["Break"] = gm.breaks;
        values["Escalate"] = gm.escalateLv;
        values["Score"] = gm.bumpScore;
        Send(PlayerDeath, "<<PlayerDeath Event>> --- ");
    }

    public void PlayerRestart()
    {
        values.Clear();
        Send(PlayerRestartEvent, "<<PlayerRestart Event>> --- ");
    }

    /// <summary>A lesson of the guided tutorial ended (0 flick, 1 hold to slow, 2 fortify).</summary>
    public void TutorialProgression(int index)
    {
        if (gm == null)
        {
            Host.Log.LogError("<<PlayerProgress Event>> not sent: this scene has no game manager.");
            return;
        }

        values.Clear();
        values["Tutorial"] = index;
        values["TutorialTime"] = gm.gameTime;
        // The line says "PlayerProgress" although the event is "TutorialProgress": log readers search for it.
        Send(TutorialProgress, "<<PlayerProgress Event: " + Decimal(index) + ">> --- ");
    }

    /// <summary>A settings switch changed and was saved (0 invert flick, 1 music, 2 sound effects).</summary>
    public void TrackMenuToggle(int index)
    {
        values.Clear();
        values["Toggles"] = index;
        Send(MenuToggle, "<<MenuToggle Event: " + Decimal(index) + ">> --- ");
    }

    /// <summary>The flick lesson fixed the player's direction; true when the drag went to the left.</summary>
    public void TrackInitialFlick(bool dir)
    {
        values.Clear();
        values["Direction"] = dir;
        Send(InitialFlick, "<<InitialFlick Event: " + (dir ? "True" : "False") + ">> --- ");
    }

    private void Send(string eventName, string line)
    {
        var result = Host.Analytics.CustomEvent(eventName, values);
        Host.Log.LogError(line + result);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
