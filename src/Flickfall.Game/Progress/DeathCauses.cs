namespace Flickfall.Game.Progress;

/// <summary>
/// What reached the base and ended a run, as the play log keeps it: one of the three meteor kinds, a variant by
/// its name, or the boss (anything that gets through while the boss is fought). The game manager tells them apart.
/// </summary>
public static class DeathCauses
{
    public const string Regular = "regular";
    public const string Fast = "fast";
    public const string Heavy = "heavy";
    public const string Boss = "boss";
    public const string Goo = "goo";
    public const string Jumbo = "jumbo";
    public const string Split = "split";
    public const string Mini = "mini";
    public const string Twin = "twin";
    public const string Pinata = "pinata";

    /// <summary>The heavy kind is told by its name: it carries no component of its own.</summary>
    public const string HeavyObjectName = "Meteor_Heavy";

    /// <summary>The groups the history shows: the kinds, the variants together, and the boss.</summary>
    public enum Group
    {
        Regular,
        Fast,
        Heavy,
        Variant,
        Boss,
        Unknown,
    }

    private static readonly string[] All = [Regular, Fast, Heavy, Boss, Goo, Jumbo, Split, Mini, Twin, Pinata];

    /// <summary>The cause a play log's text names, as one of the codes above (no new string); null for one unknown.</summary>
    internal static string? Known(ref System.Text.Json.Utf8JsonReader reader)
    {
        foreach (var cause in All)
        {
            if (reader.ValueTextEquals(cause))
            {
                return cause;
            }
        }

        return null;
    }

    public static Group GroupOf(string? cause) => cause switch
    {
        Regular => Group.Regular,
        Fast => Group.Fast,
        Heavy => Group.Heavy,
        Boss => Group.Boss,
        Goo or Jumbo or Split or Mini or Twin or Pinata => Group.Variant,
        _ => Group.Unknown,
    };
}
