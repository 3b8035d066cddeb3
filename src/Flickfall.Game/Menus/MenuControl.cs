using Flickfall.Game.Core;
using Flickfall.Game.Player;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;

namespace Flickfall.Game.Menus;

/// <summary>
/// Keeps the player's three settings: loads them from the settings file, applies them to the orb and the
/// sound, saves them when they change, and switches scenes for the menu's buttons. The scene hands it what it
/// may touch.
/// </summary>
public sealed class MenuControl : Component
{
    public string tutSceneName = GameScenes.Tutorial;
    public string mainGameName = GameScenes.Main;
    public string mainMenuName = GameScenes.Menu;
    /// <summary>The music and effects switch; a scene may hand none, and then no sound hears the settings.</summary>
    [OptionalPartner]
    public AudioControl? ac;

    /// <summary>The orb's flick power, which the invert setting turns; the title screen has no orb.</summary>
    [OptionalPartner]
    public PlayerSpeed? ps;

    /// <summary>The direction icon that the invert setting turns.</summary>
    public SceneObject? lazer;

    public MenuToggles menuToggles = SaveSystem.InitializedMenuSettings();

    protected override void OnCreate()
    {
        menuToggles = SaveSystem.LoadPlayerPref(SaveContext.Of(Host))?.menuToggles ?? SaveSystem.InitializedMenuSettings();
        if (Host.Scenes.ActiveSceneName != GameScenes.Main)
        {
            // Outside the game no orb is touched. The icon shows the saved setting, and the sound the scene
            // handed over (if any) hears it at once, so a player who turned the music off never hears the
            // menu's music start.
            ac?.SetAudio(menuToggles);
            TurnIcon(FlickInvert);
            return;
        }

        ac?.SetAudio(menuToggles);
        ApplyInvert();
    }

    /// <summary>Stores the settings and applies them.</summary>
    public void SavePref()
    {
        SaveSystem.SavePlayerPref(SaveContext.Of(Host), menuToggles);
        ApplyInvert();
        ac?.SetAudio(menuToggles);
    }

    /// <summary>Sets the invert setting (the guided tutorial sets it from the player's first drag) and stores it.</summary>
    public void SetFlick(bool x)
    {
        menuToggles.invert = x;
        ApplyInvert();
        SaveSystem.SavePlayerPref(SaveContext.Of(Host), menuToggles);
    }

    public void StartTutorial() => LoadScene(tutSceneName);

    public void StartMainGame()
    {
        RunPlan.Of(Host)?.PlanRegular();
        LoadScene(mainGameName);
    }

    /// <summary>Plays today's daily run (UTC): every player meets the same meteors that day.</summary>
    public void StartDaily()
    {
        if (RunPlan.Of(Host) is not { Today: { } today } plan)
        {
            Host.Log.LogError("The daily run needs the date, and this game has no clock.");
            return;
        }

        plan.PlanDaily(today);
        LoadScene(mainGameName);
    }

    public void BackToMenu() => LoadScene(mainMenuName);

    public void LoadScene(string sceneName) => Host.Scenes.LoadScene(sceneName);

    /// <summary>Ends the program, the settings saved first (the window writes its own on closing).</summary>
    public void QuitGame()
    {
        SaveSystem.SavePlayerPref(SaveContext.Of(Host), menuToggles);
        Host.Settings.Commit();
        Host.Log.Log("Quit to desktop.");
        Host.RequestQuit();
    }

    /// <summary>Development switch: flips the save manager's purge flag.</summary>
    public void FlickPurgeSave()
    {
        var sm = Host.Scenes.FindWithTag(SaveManager.Tag)?.GetComponent<SaveManager>();
        if (sm == null)
        {
            return;
        }

        sm.purge = !sm.purge;
        Host.Log.Log("SaveManager Purge: " + (sm.purge ? "True" : "False"));
    }

    /// <summary>
    /// +1 flies the orb along the drag, −1 against it; the icon turns a quarter either way. The icon is turned
    /// in its parent's frame, because its parent follows the aim: a world angle would be lost at the next turn.
    /// </summary>
    private void ApplyInvert()
    {
        if (ps != null)
        {
            ps.flickInvert = FlickInvert;
        }

        TurnIcon(FlickInvert);
    }

    private int FlickInvert => menuToggles.invert ? 1 : -1;

    private void TurnIcon(int flickInvert)
    {
        if (lazer != null)
        {
            lazer.LocalRotation = flickInvert * 90f;
        }
    }
}
