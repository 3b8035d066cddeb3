using System.Numerics;
using Flickfall.Game.Core;
using Flickfall.Game.Menus;
using Flickfall.Game.Progress;
using Flickfall.Game.Texts;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;
using static Flickfall.Game.Content.SkillTreeTuning;

namespace Flickfall.Game.Content;

/// <summary>
/// The skill tree screen: the sixteen skills as a tree with their links, prices and states, the points, a
/// description panel with the unlock control, and a way back to the game.
/// </summary>
public static class SkillTreeScene
{
    public const string Name = GameScenes.SkillTree;

    /// <summary>The button back to the title screen (not "Back": that one, PLAY, goes on to a run).</summary>
    public const string MenuButtonName = "ToMenu";

    /// <summary>The parts of the screen that tests and other content reach.</summary>
    public sealed class Parts
    {
        public required SkillTreeSystem System { get; init; }
        public required SkillTreeDescription Description { get; init; }

        /// <summary>Button n stands for the skill of value n + 1.</summary>
        public required SkillTreeButton[] SkillButtons { get; init; }
        public required UiButton Unlock { get; init; }
        public required UiButton Close { get; init; }
        public required UiButton Back { get; init; }

        /// <summary>Back to the title screen.</summary>
        public required UiButton ToMenu { get; init; }

        /// <summary>The debug buttons (add 10 points, reset points, reset tree); null unless debug controls are on.</summary>
        public required UiButton[]? DebugButtons { get; init; }
    }

    public static Parts Build(GameHost host, bool debugControls = false)
    {
        var scenes = host.Scenes;
        scenes.Add(MainScene.BuildStartupSettings());

        var canvas = UiBuilder.FullScreen("SkillTreeCanvas");
        UiBuilder.Image(canvas, Background, ShapeKind.Box, 0);
        var header = UiBuilder.Rect("Header", canvas, Vector2.Zero, new Vector2(960, 1010), new Vector2(1920, 100));
        UiBuilder.Text(header, "Title", "common.skill_tree", new Vector2(-660, 0), 60, Palette.Text, 560, TextAlign.Left);
        UiBuilder.Text(header, "PointsLabel", "common.skill_points", new Vector2(40, 0), 32, Palette.TextDim, 300, TextAlign.Right);
        var coin = UiBuilder.Rect("PointsCoin", header, new Vector2(0.5f, 0.5f), new Vector2(230, 0), new Vector2(40, 40));
        UiBuilder.Image(coin, CoinIcon, ShapeKind.Circle);
        var points = UiBuilder.Text(header, "Points", "0", new Vector2(360, 0), 56, Palette.Accent, 200, TextAlign.Left);
        var back = UiBuilder.Button(header, "Back", "title.play", new Vector2(800, 0), new Vector2(220, 80), Palette.Button);
        back.Clicked += () => host.Scenes.LoadScene(GameScenes.Main);
        // Back to the title screen, by the button or by Esc, which the button names.
        var toMenu = UiBuilder.Button(header, MenuButtonName, "skills.back", new Vector2(570, 0), new Vector2(210, 80), Palette.ButtonAlt);
        toMenu.Clicked += () => host.Scenes.LoadScene(GameScenes.Menu);
        canvas.AddComponent(new BackOnEscape { sceneName = GameScenes.Menu });

        var dimLinks = UiBuilder.FullScreen("Links", canvas);
        var litLinks = UiBuilder.FullScreen("LitLinks", canvas);
        var litByNode = BuildLinks(dimLinks, litLinks);

        var nodeRow = UiBuilder.FullScreen("Skills", canvas);
        var masks = new SceneObject[Slots.Count];
        var nodes = new SkillTreeNode[Slots.Count];
        var buttons = new SkillTreeButton[Slots.Count];
        for (var n = 0; n < Slots.Count; n++)
        {
            (masks[n], nodes[n], buttons[n]) = BuildNode(nodeRow, n, litByNode[n]);
        }

        var description = BuildDescription(canvas, host, out var unlock, out var close);
        var systemObj = new SceneObject("SkillTreeSystem");
        var system = systemObj.AddComponent(new SkillTreeSystem
        {
            skillPointText = points,
            skillTreeDes = description,
            skillMasks = masks,
            skillNodes = nodes,
        });
        canvas.AddChild(systemObj);

        for (var n = 0; n < buttons.Length; n++)
        {
            var buttonNo = n;
            var panelPosition = Slots[n].PanelPosition;
            buttons[n].buttonTriggerEvent.AddListener(() =>
            {
                system.CheckSkill(buttonNo);
                description.EnableDescription(buttonNo);
                description.MoveRect(panelPosition);
            });
        }

        system.firstSelection = buttons[0];
        unlock.Clicked += system.UnlockSkill;
        close.Clicked += () =>
        {
            system.CancelCheckSkill();
            description.DisableDescription();
        };

        var debugButtons = debugControls ? BuildDebugStrip(canvas, system) : null;
        scenes.Add(canvas);
        return new Parts
        {
            System = system,
            Description = description,
            SkillButtons = buttons,
            Unlock = unlock,
            Close = close,
            Back = back,
            ToMenu = toMenu,
            DebugButtons = debugButtons,
        };
    }

    /// <summary>
    /// Draws every link as horizontal and vertical bars: a straight bar along a row, or an elbow through the gap
    /// between the columns. Each bar has a dim copy below and a bright copy above; the bright copies of the
    /// links to a skill light up once it is unlocked, so a lit path always reads whole over shared dim bars.
    /// </summary>
    private static List<SceneObject>[] BuildLinks(SceneObject dimLayer, SceneObject litLayer)
    {
        var lit = new List<SceneObject>[Slots.Count];
        for (var n = 0; n < Slots.Count; n++)
        {
            lit[n] = [];
            var requirement = PlayerSkills.GetSkillRequirement((PlayerSkills.SkillType)(n + 1));
            if (requirement == PlayerSkills.SkillType.None)
            {
                continue;
            }

            var from = NodeCentre(Slots[(int)requirement - 1]);
            var to = NodeCentre(Slots[n]);
            var half = NodeSize.X / 2;
            var start = from.X + half;
            var end = to.X - half;
            if (MathF.Abs(from.Y - to.Y) < 0.5f)
            {
                AddBar(dimLayer, litLayer, lit[n], n, new Vector2(start, from.Y - (LinkThickness / 2)), new Vector2(end, from.Y + (LinkThickness / 2)));
                continue;
            }

            var elbowX = (start + end) / 2;
            var t = LinkThickness / 2;
            AddBar(dimLayer, litLayer, lit[n], n, new Vector2(start, from.Y - t), new Vector2(elbowX + t, from.Y + t));
            AddBar(dimLayer, litLayer, lit[n], n, new Vector2(elbowX - t, MathF.Min(from.Y, to.Y) - t), new Vector2(elbowX + t, MathF.Max(from.Y, to.Y) + t));
            AddBar(dimLayer, litLayer, lit[n], n, new Vector2(elbowX - t, to.Y - t), new Vector2(end, to.Y + t));
        }

        return lit;
    }

    private static void AddBar(SceneObject dimLayer, SceneObject litLayer, List<SceneObject> litBars, int n, Vector2 min, Vector2 max)
    {
        var centre = (min + max) / 2;
        var size = max - min;
        var dim = UiBuilder.Rect($"Link{n}", dimLayer, Vector2.Zero, centre, size);
        UiBuilder.Image(dim, LinkDim, ShapeKind.Box, 0);
        var bright = UiBuilder.Rect($"LitLink{n}", litLayer, Vector2.Zero, centre, size);
        UiBuilder.Image(bright, LinkLit, ShapeKind.Box, 0);
        litBars.Add(bright);
    }

    private static (SceneObject Mask, SkillTreeNode Node, SkillTreeButton Button) BuildNode(SceneObject parent, int n, List<SceneObject> litLinks)
    {
        var slot = Slots[n];
        var skill = (PlayerSkills.SkillType)(n + 1);
        var centre = NodeCentre(slot);
        var mask = UiBuilder.Rect($"{skill}Mask", parent, Vector2.Zero, centre, NodeSize + new Vector2(MaskMargin * 2));
        UiBuilder.Image(mask, Mask, ShapeKind.RoundedBox, 26);

        var obj = UiBuilder.Rect(skill.ToString(), parent, Vector2.Zero, centre, NodeSize);
        var body = UiBuilder.Image(obj, Locked, ShapeKind.RoundedBox, 20);
        obj.AddComponent(new UiOutline { Color = Palette.PanelEdge.WithAlpha(0.6f), Width = 2 });
        obj.AddComponent(new UiButton());
        var button = obj.AddComponent(new SkillTreeButton());
        var label = UiBuilder.Text(obj, "Name", slot.Label, new Vector2(0, 20), HudContent.CaptionSize, NodeText, NodeSize.X - 10);
        label.GameObject.RequireComponent<UiRect>().SizeDelta = new Vector2(NodeSize.X - 10, 80);
        var price = UiBuilder.Text(obj, "Price", "", new Vector2(0, -40), HudContent.CaptionSize, NodeText, NodeSize.X - 10);
        var node = obj.AddComponent(new SkillTreeNode
        {
            skill = skill,
            body = body,
            nameText = label,
            priceText = price,
            litLinks = [.. litLinks],
            lockedColor = Locked,
            availableColor = Available,
            unaffordableColor = AvailableShort,
            shortPriceColor = CostShort,
            unlockedColor = Unlocked,
            textColor = NodeText,
            unlockedTextColor = UnlockedNodeText,
        });
        return (mask, node, button);
    }

    private static SkillTreeDescription BuildDescription(SceneObject canvas, GameHost host, out UiButton unlock, out UiButton close)
    {
        var panel = UiBuilder.Rect("Description", canvas, Vector2.Zero, PanelPositions[2], PanelSize);
        var rect = panel.RequireComponent<UiRect>();
        UiBuilder.Image(panel, Palette.Panel, ShapeKind.RoundedBox, 30);
        panel.AddComponent(new UiOutline { Color = Palette.PanelEdge, Width = 3 });

        var texts = new SceneObject("TextGetter");
        var textGetter = texts.AddComponent(new TextGetter { allTextData = TextTables.PerLanguage(TextTables.LoadSkills, host.Log) });
        host.Scenes.Add(texts);

        // The text stands under the close control, which keeps to the corner: a six-line text's title clears it.
        var text = UiBuilder.Text(panel, "Text", "", new Vector2(0, 85), 30, Palette.Text, PanelSize.X - 40);
        text.GameObject.RequireComponent<UiRect>().SizeDelta = new Vector2(PanelSize.X - 40, 250);

        var coin = UiBuilder.Rect("Coin", panel, new Vector2(0.5f, 0.5f), new Vector2(-50, -75), new Vector2(36, 36));
        var coinIcon = UiBuilder.Image(coin, CoinIcon, ShapeKind.Circle);
        var cost = UiBuilder.Text(panel, "Cost", "", new Vector2(40, -75), 44, Palette.Text, 140, TextAlign.Left);

        // The status reads on the unlock control when the skill is open, and alone when it is owned or locked.
        unlock = UiBuilder.Button(panel, "Unlock", "", new Vector2(0, -145), new Vector2(300, 76), Palette.Button);
        var status = UiBuilder.Text(panel, "Status", "", new Vector2(0, -145), 34, Palette.Text, 300);
        var shortOfPoints = UiBuilder.Text(panel, "ShortOfPoints", "", new Vector2(0, -210), HudContent.CaptionSize, CostShort, PanelSize.X - 40);
        close = UiBuilder.Button(panel, "Close", "common.close", new Vector2((PanelSize.X / 2) - 44, (PanelSize.Y / 2) - 44), new Vector2(68, 68), Palette.ButtonAlt);

        return panel.AddComponent(new SkillTreeDescription
        {
            rect = rect,
            rectPositions = [.. PanelPositions],
            desObj = panel,
            desText = text,
            coinIcon = coinIcon,
            coinIconColor = CoinIcon,
            costText = cost,
            costColor = CostShort,
            unlockedText = status,
            unlockedColor = StatusDim,
            // An owned skill has no price: its coin and price text fade out entirely.
            nullColor = Spent.WithAlpha(0f),
            textGetter = textGetter,
            unlockButton = unlock.GameObject,
            unlockFace = unlock.GameObject.RequireComponent<UiImage>(),
            unlockColor = Palette.Button,
            unlockShortColor = Palette.ButtonAlt,
            dimTextColor = StatusDim,
            shortOfPointsText = shortOfPoints,
        });
    }

    /// <summary>Development buttons along the bottom edge; each change goes through the points handler and is saved.</summary>
    private static UiButton[] BuildDebugStrip(SceneObject canvas, SkillTreeSystem system)
    {
        var strip = UiBuilder.Rect("DebugStrip", canvas, Vector2.Zero, new Vector2(440, 50), new Vector2(860, 70));
        var size = new Vector2(270, 60);
        var add = UiBuilder.Button(strip, "AddSkillPoint", "Add Skill Point", new Vector2(-285, 0), size, Palette.ButtonAlt, system.DebugAddSkillPoint);
        var resetPoints = UiBuilder.Button(strip, "ResetSkillPoint", "Reset Skill Point", new Vector2(0, 0), size, Palette.ButtonAlt, system.DebugResetSkillPoint);
        var resetTree = UiBuilder.Button(strip, "ResetSkillTree", "Reset Skill Tree", new Vector2(285, 0), size, Palette.ButtonAlt, system.DebugResetSkillTree);
        return [add, resetPoints, resetTree];
    }
}
