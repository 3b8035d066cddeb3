/*
 * Builds three modal canvases: the settings screen, the question before leaving a run, and the
 * flashing-lights notice. Build walks the static Sections list, makes one tab and one page per
 * section, and picks an Add method by each row's type; that method lays the row on RowBase and
 * attaches a component that carries the row's read and write delegates or its menu selector. No
 * setting's value is read while rows are built, so the controls start with a neutral look.
 * DialogFrame supplies the dimmed root, the Esc handler and the panel for all three, and each
 * builder sets the root's visibility and adds it to the scene.
 */
using System.Numerics;
using Flickfall.Game.Menus;
using Flickfall.Game.Progress;
using Flickfall.Game.Texts;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>
/// The settings screen, built from a list of sections, each a list of rows: a new setting is one more row in
/// <see cref="Sections"/>, a new section one more entry, and the screen lays them out.
/// </summary>
public static class SettingsContent
{
    /// <summary>Above the pause (70) and its corner (72); below the dialogs.</summary>
    public const int ScreenOrder = 80;
    /// <summary>
    /// Dialogs sit above the settings screen at 80, so a question can cover it, and the notice at
    /// 95 covers both.
    /// </summary>
    public const int DialogOrder = 90;
    public const int NoticeOrder = 95;

    /// <summary>
    /// RowGap is the step from one row's centre to the next, not the empty space: 100 less the
    /// height of 84 leaves 16 between rows. From 250 downwards, a sixth row is centred at -250 and
    /// ends at -292, inside the page's lower edge of -350; a seventh would end at -392, outside it.
    /// </summary>
    private const float RowHeight = 84f;
    private const float RowGap = 100f;
    private const float RowWidth = 1000f;
    private const float FirstRowY = 250f;

    /// <summary>A row of the screen; <c>Name</c> names its scene object (tests and other content find it by name).</summary>
    public abstract record Row(string Name, string Label);

    /// <summary>A percentage on a slider.</summary>
    public sealed record SliderRow(string Name, string Label, Func<PlayerSettings, int> Read, Action<PlayerSettings, int> Write) : Row(Name, Label);

    /// <summary>One of a few values, stepped through.</summary>
    public sealed record ChoiceRow(string Name, string Label, string[] Labels, Func<PlayerSettings, int> Read, Action<PlayerSettings, int> Write) : Row(Name, Label);

    /// <summary>On or off.</summary>
    public sealed record SwitchRow(string Name, string Label, Func<PlayerSettings, bool> Read, Action<PlayerSettings, bool> Write) : Row(Name, Label);

    /// <summary>One of the three switches kept with the menu's own settings (invert flick, music, sound effects).</summary>
    public sealed record MenuSwitchRow(string Name, string Label, MenuToggles Selector) : Row(Name, Label);

    /// <summary>
    /// Name is the stem of the scene object names, so "Sound" gives "SoundTab" and "SoundPage", and
    /// it has to be unique among the sections for a search by name to work. Title is the text key
    /// shown on the tab.
    /// </summary>
    public sealed record Section(string Name, string Title, IReadOnlyList<Row> Rows);

    /// <summary>What the screen holds, in order.</summary>
    public static IReadOnlyList<Section> Sections { get; } =
    [
        new("Sound", "settings.sound",
        [
            new SliderRow("MasterVolume", "settings.master", static s => s.MasterVolume, static (s, v) => s.MasterVolume = v),
            new SliderRow("MusicVolume", "settings.music_volume", static s => s.MusicVolume, static (s, v) => s.MusicVolume = v),
            new SliderRow("EffectsVolume", "settings.effects_volume", static s => s.EffectsVolume, static (s, v) => s.EffectsVolume = v),
            new MenuSwitchRow("MusicSwitch", "settings.music", new MenuToggles { music = true }),
            new MenuSwitchRow("SfxSwitch", "settings.sfx", new MenuToggles { sfx = true }),
        ]),
        new("Display", "settings.display",
        [
            new ChoiceRow("WindowMode", "settings.window", ["settings.windowed", "settings.borderless"],
                static s => (int)s.WindowMode, static (s, v) => s.WindowMode = (WindowMode)v),
            new SwitchRow("VSync", "settings.vsync", static s => s.VSync, static (s, v) => s.VSync = v),
            new ChoiceRow("FrameCap", "settings.frame_cap", ["settings.cap_60", "settings.cap_120", "settings.cap_144", "settings.unlimited"],
                static s => IndexIn(PlayerSettings.FrameCaps, s.FrameCap, otherwise: PlayerSettings.FrameCaps.Count - 1), static (s, v) => s.FrameCap = PlayerSettings.FrameCaps[v]),
        ]),
        new("Comfort", "settings.comfort",
        [
            new SliderRow("ScreenShake", "settings.shake", static s => s.ScreenShake, static (s, v) => s.ScreenShake = v),
            new SwitchRow("ReduceFlashing", "settings.reduce_flashing", static s => s.ReduceFlashing, static (s, v) => s.ReduceFlashing = v),
        ]),
        new("Language", "settings.language_tab",
        [
            new ChoiceRow("Language", "settings.language", [.. GameTexts.Languages.Select(static l => "language." + l)],
                static s => IndexIn(GameTexts.Languages, s.Language, otherwise: 0), static (s, v) => s.Language = GameTexts.Languages[v]),
        ]),
        new("Controls", "settings.controls",
        [
            new MenuSwitchRow("InvertSwitch", "settings.invert", new MenuToggles { invert = true }),
        ]),
        new("Assists", "settings.assists",
        [
            new SwitchRow("PredictedPath", "settings.predicted_path", static s => s.Assists.PredictedPath, static (s, v) => s.Assists.PredictedPath = v),
            new SwitchRow("TapToAim", "settings.tap_to_aim", static s => s.Assists.TapToAim, static (s, v) => s.Assists.TapToAim = v),
            new ChoiceRow("GameSpeed", "settings.game_speed", ["settings.speed_100", "settings.speed_85", "settings.speed_70"],
                static s => IndexIn(Assists.Speeds, s.Assists.GameSpeed, otherwise: 0), static (s, v) => s.Assists.GameSpeed = Assists.Speeds[v]),
        ]),
    ];

    /// <summary>Where a value stands in a row's list of choices; <paramref name="otherwise"/> for a value not among them.</summary>
    private static int IndexIn<T>(IReadOnlyList<T> choices, T value, int otherwise)
    {
        // The first equal entry wins, so a duplicate further on is never returned. A saved value
        // missing from the list still gets a usable position: the last one for the frame cap, the
        // first for language and game speed.
        for (var i = 0; i < choices.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(choices[i], value))
            {
                return i;
            }
        }

        return otherwise;
    }

    /// <summary>What the screen builds, for the scenes and their tests.</summary>
    public sealed class Screen
    {
        public required SettingsScreen Settings { get; init; }
        public required MenuContent.Switches Switches { get; init; }
        public required UiButton Back { get; init; }
    }

    /// <summary>The settings screen, closed, on a canvas of its own above everything but the dialogs.</summary>
    public static Screen Build(SceneManager scenes, MenuControl mc)
    {
        // Here back is the frame's Esc handler, while backButton further down is the visible
        // button.
        var (root, back, panel) = DialogFrame("Settings", ScreenOrder, new Vector2(1500, 860), Palette.PanelEdge);
        UiBuilder.Text(panel, "SettingsTitle", "settings.title", new Vector2(0, 360), 72, Palette.Text, 900);

        // Tabs and pages are parallel arrays: the same index in both belongs to the same section,
        // and SettingsScreen receives them as such.
        var tabs = new UiButton[Sections.Count];
        var pages = new SceneObject[Sections.Count];
        // These stay null until the loop meets the matching menu switch rows.
        InvertFlick? invert = null, music = null, sfx = null;
        SceneObject? invertIcon = null;
        for (var i = 0; i < Sections.Count; i++)
        {
            // The tab's centre is 230 - 96 * i, so the sixth stands at -250 and ends at -290, just
            // above the back button's top edge at -305. A seventh at -346 would land on that
            // button, so another section needs a tighter step.
            var section = Sections[i];
            // Six tabs stand above the way back, which keeps its place at the panel's foot.
            tabs[i] = UiBuilder.Button(panel, section.Name + "Tab", section.Title, new Vector2(-560, 230 - (96 * i)), new Vector2(300, 80), Palette.ButtonAlt);
            // The page is centred at 170 and 1000 wide, so it runs from -330 to 670 and clears the
            // tabs, which end at -410.
            var page = UiBuilder.Rect(section.Name + "Page", panel, new Vector2(0.5f, 0.5f), new Vector2(170, 0), new Vector2(RowWidth, 700));
            pages[i] = page;
            for (var r = 0; r < section.Rows.Count; r++)
            {
                // Rows count down from the top: the five Sound rows sit at 250, 150, 50, -50 and
                // -150.
                var y = FirstRowY - (RowGap * r);
                // The row's type alone picks the builder. A new kind of row needs its own case,
                // because a type that matches none draws nothing yet still uses up its slot in the
                // layout.
                switch (section.Rows[r])
                {
                    case SliderRow slider:
                        AddSlider(page, slider, y);
                        break;
                    case ChoiceRow choice:
                        AddChoice(page, choice, y);
                        break;
                    case SwitchRow toggle:
                        AddSwitch(page, toggle, y);
                        break;
                    case MenuSwitchRow menuSwitch:
                        var flick = AddMenuSwitch(page, menuSwitch, y, mc);
                        // The selector's flags tell the three switches apart. Only invert and
                        // music are tested, so any other selector is stored as the sound effects
                        // switch, and a fourth menu switch would need its own branch before the
                        // last one.
                        if (menuSwitch.Selector.invert)
                        {
                            invert = flick;
                            // The menu controller turns it with the setting: away from a leftward drag, or along it when inverted.
                            const float arrowX = 160, arrowSide = 30, captionWidth = 360, captionGap = 12;
                            // The icon is a child of the switch's row, so its position counts from
                            // the row's centre, and it hides along with the page.
                            invertIcon = UiBuilder.Rect("InvertIcon", flick.GameObject, new Vector2(0.5f, 0.5f), new Vector2(arrowX, 0), new Vector2(arrowSide, arrowSide));
                            UiBuilder.Image(invertIcon, Palette.TextDim, ShapeKind.Triangle);
                            // The arrow says what it shows: where the orb flies after a drag to the left. Its caption
                            // ends a gap before it, so the arrow never sits on the caption's last word.
                            var captionX = arrowX - (arrowSide / 2) - captionGap - (captionWidth / 2);
                            // With these numbers captionX is 160 - 15 - 12 - 180 = -47, so the
                            // caption ends at 133 and the arrow begins at 145. Right alignment
                            // keeps the words against that edge whatever their length in the
                            // chosen language.
                            UiBuilder.Text(flick.GameObject, "InvertIconCaption", "settings.invert_arrow", new Vector2(captionX, 0), HudContent.CaptionSize, Palette.TextDim, captionWidth, TextAlign.Right);
                        }
                        else if (menuSwitch.Selector.music)
                        {
                            music = flick;
                        }
                        else
                        {
                            sfx = flick;
                        }

                        break;
                }
            }
        }

        // Focus starts on the first tab, which relies on Sections holding at least one entry.
        tabs[0].FocusFirst = true;
        var backButton = UiBuilder.Button(panel, "SettingsBack", "settings.back", new Vector2(-560, -350), new Vector2(300, 90), Palette.Button);
        // The screen component gets its own root so that it can show and hide the canvas it sits
        // on.
        var screen = root.AddComponent(new SettingsScreen
        {
            root = root,
            tabs = tabs,
            pages = pages,
            tabColor = Palette.ButtonAlt,
            tabChosen = MenuContent.SwitchOn.WithAlpha(0.85f),
        });
        // The button and Esc both lead to the same Close, so the two ways out cannot drift apart.
        backButton.Clicked += screen.Close;
        back.Back += screen.Close;
        // The canvas is hidden before it joins the scene, so it is not up when the scene starts.
        root.SetActive(false);
        scenes.Add(root);
        // The three switches are taken as present: that holds while Sections keeps its invert,
        // music and sfx rows. Removing one would pass null on to whoever uses Switches, with no
        // complaint from the compiler.
        return new Screen
        {
            Settings = screen,
            Back = backButton,
            Switches = new MenuContent.Switches { Invert = invert!, Music = music!, Sfx = sfx!, InvertIcon = invertIcon },
        };
    }

    /// <summary>
    /// Gives every kind of row the same plate and label. The row runs from -500 to 500 and the
    /// left-aligned label box from -470 to 10, which leaves the right side to the control that the
    /// caller adds.
    /// </summary>
    private static SceneObject RowBase(SceneObject page, Row row, float y)
    {
        var obj = UiBuilder.Rect(row.Name, page, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(RowWidth, RowHeight));
        UiBuilder.Image(obj, MenuContent.Row, ShapeKind.RoundedBox, 20);
        UiBuilder.Text(obj, row.Name + "Label", row.Label, new Vector2(-230, 0), 36, Palette.Text, 480, TextAlign.Left);
        return obj;
    }

    private static void AddSlider(SceneObject page, SliderRow row, float y)
    {
        var obj = RowBase(page, row, y);
        // The track covers -40 to 340 of the row and the value's box 375 to 495, so the number
        // stays clear of the knob even at the track's right end.
        var track = UiBuilder.Rect(row.Name + "Slider", obj, new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(380, 26));
        var slider = track.AddComponent(new UiSlider { FillColor = MenuContent.SwitchOn, BackgroundColor = MenuContent.SwitchOff });
        // The knob is a child of the track, so its position is measured from the track's centre,
        // where it rests until it is moved. SettingSlider is given its rectangle for that.
        var knob = UiBuilder.Rect(row.Name + "Knob", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46));
        var knobImage = UiBuilder.Image(knob, Palette.Text, ShapeKind.Circle);
        var value = UiBuilder.Text(obj, row.Name + "Value", "", new Vector2(435, 0), 34, Palette.TextDim, 120, TextAlign.Right);
        // The delegates travel with the row, so the component needs no knowledge of which setting
        // it edits. Both take the PlayerSettings object as an argument, and nothing is captured
        // here.
        obj.AddComponent(new SettingSlider
        {
            slider = slider,
            valueText = value,
            knob = knob.RequireComponent<UiRect>(),
            knobImage = knobImage,
            knobColor = Palette.Text,
            knobHeld = Palette.Accent,
            read = row.Read,
            write = row.Write,
        });
    }

    private static void AddChoice(SceneObject page, ChoiceRow row, float y)
    {
        var obj = RowBase(page, row, y);
        // The button sits on the row object itself, so the whole row is the target and not just
        // the value.
        var button = obj.AddComponent(new UiButton());
        var value = UiBuilder.Text(obj, row.Name + "Value", "", new Vector2(250, 0), 34, Palette.Accent, 360);
        // The signs are plain text without buttons of their own. They frame the value's box, which
        // runs from 70 to 430: the left sign ends at 60 and the right one starts at 440.
        UiBuilder.Text(obj, row.Name + "Earlier", "", new Vector2(40, 0), 34, Palette.TextDim, 40).Text = "<";
        UiBuilder.Text(obj, row.Name + "Later", "", new Vector2(460, 0), 34, Palette.TextDim, 40).Text = ">";
        // Labels and delegates meet only through an index: Read returns a position, and Write
        // receives one and looks the value up, as in FrameCaps[v]. The labels must therefore match
        // the value list in number and order, or the text shown would differ from the value
        // stored.
        obj.AddComponent(new SettingChoice { button = button, valueText = value, labels = row.Labels, read = row.Read, write = row.Write });
    }

    private static void AddSwitch(SceneObject page, SwitchRow row, float y)
    {
        var obj = RowBase(page, row, y);
        var button = obj.AddComponent(new UiButton());
        var (knob, track) = SwitchLook(obj, row.Name);
        // Colours go in as on first, off second, the same order as in AddMenuSwitch. The button is
        // handed over without a Clicked handler being attached here, unlike the menu switch below.
        obj.AddComponent(new SettingSwitch
        {
            button = button,
            knob = knob,
            img = track,
            colors = [MenuContent.SwitchOn, MenuContent.SwitchOff],
            read = row.Read,
            write = row.Write,
        });
    }

    /// <summary>
    /// Looks like AddSwitch but works through the menu controller: the row has no delegates, only a
    /// selector that says which of the menu's toggles it stands for.
    /// </summary>
    private static InvertFlick AddMenuSwitch(SceneObject page, MenuSwitchRow row, float y, MenuControl mc)
    {
        var obj = RowBase(page, row, y);
        var button = obj.AddComponent(new UiButton());
        var (knob, track) = SwitchLook(obj, row.Name);
        // InvertFlick serves all three menu switches, not only invert; togglID decides which one
        // this instance controls.
        var toggle = obj.AddComponent(new InvertFlick
        {
            knob = knob,
            img = track,
            colors = [MenuContent.SwitchOn, MenuContent.SwitchOff],
            mc = mc,
            togglID = row.Selector,
        });
        // The click is connected here because the component is not given the button.
        button.Clicked += toggle.Toggle;
        return toggle;
    }

    /// <summary>The switch's track and knob at the row's right end.</summary>
    private static (UiRect Knob, UiImage Track) SwitchLook(SceneObject row, string name)
    {
        // The track spans 300 to 460, which leaves 40 before the row's right edge.
        var track = UiBuilder.Rect(name + "Track", row, new Vector2(0.5f, 0.5f), new Vector2(380, 0), new Vector2(160, 60));
        var trackImage = UiBuilder.Image(track, MenuContent.SwitchOff, ShapeKind.RoundedBox, 30);
        track.AddComponent(new UiOutline { Color = Palette.PanelEdge.WithAlpha(0.5f), Width = 2 });
        // The knob starts at the off position and the track in the off colour, so an untouched
        // switch reads as off until its component sets the real state. Both kinds of switch use
        // this same KnobOff, so changing it moves them together.
        var knob = UiBuilder.Rect(name + "Knob", track, new Vector2(0.5f, 0.5f), InvertFlick.KnobOff, new Vector2(48, 48));
        UiBuilder.Image(knob, Palette.Text, ShapeKind.Circle);
        return (knob.RequireComponent<UiRect>(), trackImage);
    }

    /// <summary>A canvas of its own that holds the pointer and the keys (dimming what is below), its Esc, and its panel.</summary>
    private static (SceneObject Root, UiBack Back, SceneObject Panel) DialogFrame(string name, int order, Vector2 size, Color edge)
    {
        var root = UiBuilder.FullScreen(name + "Screen", sortingOrder: order);
        // Modal is what makes the canvas hold the input; the dimming image below only supplies the
        // look.
        root.RequireComponent<UiRect>().Modal = true;
        UiBuilder.Image(root, Palette.PanelDim, ShapeKind.Box, 0);
        // No handler is attached here. The caller decides what Esc does: the settings screen
        // subscribes Close and the notice subscribes Dismiss.
        var back = root.AddComponent(new UiBack());
        var panel = UiBuilder.Rect(name + "Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UiBuilder.Image(panel, Palette.Panel, ShapeKind.RoundedBox, 36);
        panel.AddComponent(new UiOutline { Color = edge, Width = 4 });
        // The root comes back active and outside the scene, so each builder still has to set its
        // visibility and add it.
        return (root, back, panel);
    }

    /// <summary>The question asked before leaving a run in progress: Stay keeps it (and has the focus), Leave leaves.</summary>
    public static ConfirmDialog BuildConfirm(SceneManager scenes)
    {
        var (root, _, panel) = DialogFrame("Confirm", DialogOrder, new Vector2(900, 420), Palette.Accent);
        // The question starts empty and is passed to the dialog, so one canvas can ask different
        // things, while the detail line below it is fixed by its key.
        var question = UiBuilder.Text(panel, "ConfirmQuestion", "", new Vector2(0, 100), 52, Palette.Text, 820);
        UiBuilder.Text(panel, "ConfirmDetail", "confirm.detail", new Vector2(0, 20), 34, Palette.TextDim, 820);
        var stay = UiBuilder.Button(panel, "ConfirmStay", "confirm.stay", new Vector2(-200, -110), new Vector2(360, 100), Palette.Button);
        var leave = UiBuilder.Button(panel, "ConfirmLeave", "confirm.leave_button", new Vector2(200, -110), new Vector2(360, 100), Palette.ButtonAlt);
        stay.FocusFirst = true;
        // Both buttons go to the dialog as references, and no click is connected here.
        var dialog = root.AddComponent(new ConfirmDialog { root = root, question = question, confirm = leave, stay = stay });
        root.SetActive(false);
        scenes.Add(root);
        return dialog;
    }

    /// <summary>The notice about flashing lights shown at the first start, with the reduce-flashing switch on it; up only until seen.</summary>
    public static FlashingNotice BuildFlashingNotice(SceneManager scenes, PlayerSettings settings)
    {
        var (root, back, panel) = DialogFrame("Notice", NoticeOrder, new Vector2(1200, 620), Palette.Accent);
        UiBuilder.Text(panel, "NoticeTitle", "notice.title", new Vector2(0, 230), 60, Palette.Accent, 1100);
        var body = UiBuilder.Text(panel, "NoticeText", "notice.text", new Vector2(0, 80), 34, Palette.Text, 1100);
        // The body gets a taller box for several lines. Centred at 80 and 200 high, it reaches
        // down to -20, just above the switch row, whose top is at -38.
        body.GameObject.RequireComponent<UiRect>().SizeDelta = new Vector2(1100, 200);
        // This row stands outside Sections but edits the same ReduceFlashing property as the
        // Comfort page. Its own name keeps its object distinct from that page's row when content
        // is looked up by name.
        var row = new SwitchRow("NoticeReduceFlashing", "settings.reduce_flashing", static s => s.ReduceFlashing, static (s, v) => s.ReduceFlashing = v);
        AddSwitch(panel, row, -80);
        var ok = UiBuilder.Button(panel, "NoticeContinue", "notice.continue", new Vector2(0, -220), new Vector2(400, 100), Palette.Button);
        ok.FocusFirst = true;
        var notice = root.AddComponent(new FlashingNotice { root = root, ok = ok });
        // Esc dismisses the notice too, so a player without a pointer is not held on it.
        back.Back += notice.Dismiss;
        // The flag is read once, at build time: false on a first start leaves the notice up, true
        // hides it. The canvas is built and added either way, so the caller always gets a notice
        // back.
        root.SetActive(!settings.FlashingNoticeShown);
        scenes.Add(root);
        return notice;
    }
}
