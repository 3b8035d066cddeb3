namespace Flickfall.Game.Combo;

/// <summary>The base's shield as the style awards see it: while it is shown it widens the epic save, and its blast's saves are its own.</summary>
public interface IBaseShield
{
    bool IsShown { get; }

    bool IsBlasting { get; }
}
