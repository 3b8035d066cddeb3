using System.Numerics;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Abilities;

/// <summary>
/// An ability card's data asset: its title and colours, and what it changes in the run. A kind first finds
/// what it changes (<see cref="Initialized"/>), then <see cref="Apply"/> records the card's code for the play
/// log and applies the effect. Effects add up: a kind taken again adds its amount again.
/// </summary>
public abstract class Ability
{
    /// <summary>The card's title; its first three characters and its last one make the card's code.</summary>
    public string name = "";

    /// <summary>The text table's keys of the card's name and description, as the card shows them.</summary>
    public string nameKey = "";
    public string descriptionKey = "";

    public Color imageColor = Color.White;
    public Color bgColor = Color.White;

    /// <summary>The card's picture and the line under the title that says what the card does.</summary>
    public ShapeKind picture = ShapeKind.Circle;
    public string description = "";

    /// <summary>The orb's scenes; set by <see cref="Initialized"/>, which the card panel runs before any apply.</summary>
    private SceneManager scenes = null!;

    /// <summary>The card's code in the play log: "Aim Up 2" is recorded as "Aim2".</summary>
    public string Code => name.Length < 3 ? name : string.Concat(name.AsSpan(0, 3), name.AsSpan(name.Length - 1));

    /// <summary>Finds what the kind changes, starting from the orb.</summary>
    public void Initialized(SceneObject player)
    {
        scenes = Found(player.Host, "host").Scenes;
        Find(player);
    }

    /// <summary>Records the card's code with the save manager; every kind calls this first and then applies its effect.</summary>
    public virtual void Apply()
    {
        // Optional: a scene built without a save manager (a test's arena) keeps no play log to record in.
        scenes.Find(SaveManager.ObjectName)?.GetComponent<SaveManager>()?.AddCard(Code);
    }

    protected abstract void Find(SceneObject player);

    /// <summary>The object the kind changes, found by name; every scene that offers cards has it.</summary>
    protected SceneObject FindObject(string objectName) => Found(scenes.Find(objectName), objectName);

    /// <summary>The partner <paramref name="what"/> found on an object: a missing one is a mis-built scene, so the card stops with both named.</summary>
    protected T Found<T>(T? partner, string what) where T : class =>
        partner ?? throw new InvalidOperationException($"{GetType().Name} found no {what}");

    protected T Part<T>(SceneObject obj) where T : class => Found(obj.GetComponent<T>(), $"{typeof(T).Name} on {obj.Name}");
}

/// <summary>An ability whose effect is one amount added to a value.</summary>
public abstract class BuffAbility : Ability
{
    public float buffAmount;
}

/// <summary>An ability whose effect is a growth of an object's scale.</summary>
public abstract class SizeAbility : Ability
{
    public Vector2 sizeUP;
}
