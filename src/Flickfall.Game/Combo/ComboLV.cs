namespace Flickfall.Game.Combo;

/// <summary>The combo level: which flame burns on the orb.</summary>
public enum ComboLV
{
    LV1 = 0,
    LV2 = 1,
    MAX = 2,
}
