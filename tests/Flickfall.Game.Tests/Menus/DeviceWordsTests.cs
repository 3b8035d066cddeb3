using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Progress;
using Flickfall.Game.Tests.Support;
using Flickfall.Game.Texts;
using Flickfall.Game.Tutorial;
using Flickfall.Host.Input;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Menus;

/// <summary>
/// The texts that say what to do with the hands say it for the device last touched and for tap-to-aim: the
/// practice ground's tips and hints, the lesson pages and the skills that speak of holding. Each case must find
/// its own entry, so a table that lacks one fails here rather than falling back to another device's words.
/// </summary>
public sealed class DeviceWordsTests
{
    public static TheoryData<InputDevice, bool> Hands()
    {
        var data = new TheoryData<InputDevice, bool>();
        foreach (var device in new[] { InputDevice.Pointer, InputDevice.Gamepad, InputDevice.Keyboard })
        {
            data.Add(device, false);
            data.Add(device, true);
        }

        return data;
    }

    private static string Expected(string key, InputDevice device, bool tap) =>
        key + (tap ? DeviceKeys.TapToAimSuffix : "") + DeviceKeys.Suffix(device);

    private static void Touch(TestGame game, InputDevice device)
    {
        switch (device)
        {
            case InputDevice.Gamepad:
                game.Input.SetPadConnected(true);
                game.Input.SetStick(0.9f, 0f);
                game.Step();
                game.Input.SetStick(0f, 0f);
                break;
            case InputDevice.Keyboard:
                game.Input.KeyDown(Key.Right);
                game.Step();
                game.Input.KeyUp(Key.Right);
                break;
            default:
                game.Input.MoveTo(new Vector2(300, 300));
                game.Step();
                break;
        }

        game.Step();
        Assert.Equal(device, game.Host.Input.LastDevice);
    }

    private static string TextKey(TestGame game, string name) => game.Host.Scenes.Find(name)!.RequireComponent<UiText>().TextKey ?? "";

    private static string Entry(TextGetter texts, string name) => texts.textData.allTexts.Single(e => e.textName == name).textText;

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_practice_grounds_tips_and_hints_speak_of_the_hands_in_use(InputDevice device, bool tap)
    {
        using var game = new TestGame(scene: GameScenes.Tutorial);
        game.Host.Assists.TapToAim = tap;
        game.Step(80);   // the first mission's tip opens a second after the scene
        Touch(game, device);
        Assert.Equal(Expected("mission.MissionMoveToGoal", device, tap), TextKey(game, "MoveToDesText"));

        // The drag hint shows after its tip, the hold tip with its mission.
        game.Host.Scenes.Find("MoveToDesHint")!.SetActive(true);
        game.Host.Scenes.Find("HoldSlowDes")!.SetActive(true);
        game.Step();
        Assert.Equal(Expected("mission.hint.drag", device, tap), TextKey(game, "MoveToDesHint"));
        Assert.Equal(Expected("mission.MissionHoldToSlow", device, tap), TextKey(game, "HoldSlowDesText"));
        Assert.Equal(Expected("mission.hint.hold", device, tap), TextKey(game, "HoldSlowDesHint"));
    }

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_first_lesson_page_and_the_skills_of_holding_speak_of_the_hands_in_use(InputDevice device, bool tap)
    {
        using var game = new TestGame(guidedTutorial: true);
        game.Host.Assists.TapToAim = tap;
        game.Host.Scenes.LoadSceneNow(GameScenes.Main);
        game.Step();
        Touch(game, device);
        var checker = game.Host.Scenes.FindComponent<TutorialChecker>()!;
        Assert.Equal(Entry(checker.textGetter, Expected("Flick", device, tap)), checker.tutText.Text);

        game.Host.Scenes.LoadSceneNow(GameScenes.SkillTree);
        game.Step();
        var panel = game.Host.Scenes.FindComponent<SkillTreeDescription>()!;
        foreach (var skill in new[] { "Warudo", "QTE" })
        {
            panel.EnableDescription(Array.FindIndex(panel.textGetter.textData.allTexts, e => e.textName == skill));
            Assert.Equal(Entry(panel.textGetter, Expected(skill, device, tap)), panel.desText.Text);
        }

        // The words follow a change of hands while the description shows.
        var other = device == InputDevice.Keyboard ? InputDevice.Gamepad : InputDevice.Keyboard;
        Touch(game, other);
        Assert.Equal(Entry(panel.textGetter, Expected("QTE", other, tap)), panel.desText.Text);
    }
}
