using Flickfall.Game.Content;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Powers;

/// <summary>What the power star shows while a kind is offered: a glyph and a colour of its own.</summary>
public sealed record PowerSprite(Shape Glyph, Color Color);

/// <summary>
/// A timed power-up kind, authored as a data asset: a name shown while it runs, a length and the star's picture.
/// Each kind does something when its power starts and undoes it when it ends; the manager decides when.
/// </summary>
public abstract class PowerUp
{
    /// <summary>The text table's key of the power's name, shown while it runs.</summary>
    public string name = "";
    public float powerLength = 8f;
    public PowerSprite? sprite;

    /// <summary>The manager that drew the kind; set by <see cref="Initialized"/>, which runs before any trigger.</summary>
    protected ArcadePowerManager apMngr = null!;

    /// <summary>The orb, looked up again at every draw of the kind by the kinds that act on it.</summary>
    protected SceneObject player = null!;

    /// <summary>Called each time the kind is drawn for a star: records it with the manager and shows it on the star.</summary>
    public virtual void Initialized(ArcadePowerManager apm, MeteorPowerSpawn mps)
    {
        apm.SetupPower(name, powerLength);
        if (sprite != null && mps.sr != null)
        {
            mps.sr.Shape = sprite.Glyph;
            mps.sr.Color = sprite.Color;
        }

        apMngr = apm;
    }

    public virtual void TriggerPowerUp() => PostOnManager(SoundNames.PowerUp);

    public virtual void TriggerPowerEnd() => PostOnManager(SoundNames.PowerDown);

    /// <summary>The scene's host, reached through the manager.</summary>
    protected GameHost Host => apMngr.Host;

    protected void FindPlayer() => player = Found(Host.Scenes.FindWithTag(Player.PlayerControl.Tag), "orb");

    /// <summary>
    /// A partner the kind finds in the scene when it is drawn; every scene with a power manager has them, so a
    /// missing one is a mis-built scene and stops the draw with the kind and the partner named.
    /// </summary>
    protected T Found<T>(T? partner, string what) where T : class =>
        partner ?? throw new InvalidOperationException($"{GetType().Name} found no {what} in the scene");

    private void PostOnManager(string sound) => apMngr.Host.Sound.PostEvent(sound, apMngr.GameObject);
}
