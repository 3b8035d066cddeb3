using System.Numerics;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Content;

/// <summary>The skill tree screen's layout (canvas pixels, origin lower-left) and colours.</summary>
public static class SkillTreeTuning
{
    /// <summary>Where one skill sits: its column and row of the grid, its label (the text key of the name its panel gives it), and the panel slot beside it.</summary>
    public readonly record struct Slot(int Column, int Row, string Label, int PanelPosition);

    /// <summary>Button n stands for the skill of value n + 1. Chains run left to right; branches drop to new rows.</summary>
    public static IReadOnlyList<Slot> Slots { get; } =
    [
        new(0, 2, "skills.node.warudo", 2),      // Warudo
        new(1, 2, "skills.node.shield", 2),         // Shield
        new(2, 0, "skills.node.shield2", 0),      // Shield2
        new(3, 0, "skills.node.shield3", 0),     // Shield3
        new(4, 0, "skills.node.shield4", 0),      // Shield4
        new(2, 1, "skills.node.lastwind", 1),      // Lastwind
        new(3, 1, "skills.node.lastwind2", 1),   // Lastwind2
        new(4, 1, "skills.node.lastwind3", 1),  // Lastwind3
        new(2, 2, "skills.node.qte", 2),         // QTE
        new(3, 2, "skills.node.qte2", 2),      // QTE2
        new(3, 3, "skills.node.powerdeck", 2),     // PowerDeck
        new(3, 4, "skills.node.combometer", 3),    // ComboMeter
        new(4, 4, "skills.node.comboext", 3),      // ComboExt
        new(5, 4, "skills.node.combolv3", 3),     // ComboLV3
        new(4, 5, "skills.node.combocritical", 3),     // ComboCritical
        new(5, 5, "skills.node.comboult", 3),      // ComboUlt
    ];

    public const float FirstColumnX = 130f;
    public const float ColumnSpacing = 235f;
    public const float FirstRowY = 880f;
    public const float RowSpacing = 150f;

    // Wide and tall enough for a two-line name and the price in the interface's smallest text.
    public static readonly Vector2 NodeSize = new(210f, 132f);
    public const float MaskMargin = 10f;
    public const float LinkThickness = 6f;

    /// <summary>The description panel, to the right of the tree; it slides to the slot beside the selected row.</summary>
    public static readonly Vector2 PanelSize = new(440f, 500f);
    public static IReadOnlyList<Vector2> PanelPositions { get; } = [new(1660f, 690f), new(1660f, 590f), new(1660f, 490f), new(1660f, 390f)];

    public static readonly Color Background = Color.FromHex(0x060B1E);
    public static readonly Color Locked = Color.FromHex(0x1C2440);
    public static readonly Color Available = Color.FromHex(0x1F6FE5);
    public static readonly Color AvailableShort = Color.FromHex(0x1B3566);
    public static readonly Color Unlocked = Color.FromHex(0xF2B33D);
    public static readonly Color NodeText = Color.FromHex(0xF2F7FF);
    public static readonly Color UnlockedNodeText = Color.FromHex(0x1A1204);
    public static readonly Color Mask = Color.FromHex(0xFFD166, 0.55f);
    public static readonly Color LinkDim = Color.FromHex(0x2A3558);
    public static readonly Color LinkLit = Color.FromHex(0xFFD166);

    public static readonly Color CoinIcon = Color.FromHex(0xFFD166);
    public static readonly Color CostShort = Color.FromHex(0xFF5A5A);
    public static readonly Color StatusDim = Color.FromHex(0x9DB3D9);
    public static readonly Color Spent = Color.FromHex(0x5A6482);

    public static Vector2 NodeCentre(Slot slot) =>
        new(FirstColumnX + (slot.Column * ColumnSpacing), FirstRowY - (slot.Row * RowSpacing));
}
