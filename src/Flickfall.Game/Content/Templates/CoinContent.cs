/*
 * Builds the coin side of a scene: a glowing atmosphere, a manager object, and the template coins
 * are made from. Build adds both objects to the scene, gives the manager its template and the
 * MeteorSpawn, then records the atmosphere's position and the manager in the RefManager. BuildCoin
 * puts a coin together from body, pickup collider, sprite and two emitters, and finishes with the
 * CoinDrop that receives them all.
 */
using System.Numerics;
using Flickfall.Game.Abilities;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Content;

/// <summary>The coin manager, the coin and the atmosphere over the base where coins drift within reach.</summary>
public static class CoinContent
{
    public const string AtmosphereName = "Atmosphere";
    public const string CoinName = "Coin";

    /// <summary>Adds the atmosphere and the coin manager to the scene and tells the registry about both.</summary>
    public static CoinManager Build(SceneManager scenes, MeteorSpawn ms, RefManager refManager)
    {
        var atmosphere = new SceneObject(AtmosphereName);
        atmosphere.LocalPosition = CoinTuning.AtmospherePosition;
        // Shapes are sized by diameter while the tuning holds a radius. The disc and its edge ring
        // share this value, so they stay aligned.
        const float diameter = CoinTuning.AtmosphereRadius * 2f;
        atmosphere.AddComponent(new SpriteRenderer { Shape = Shape.Circle(diameter), Color = CoinTuning.Atmosphere, Glow = 0.04f, SortingOrder = 3, Additive = true });
        var edge = atmosphere.AddChild(new SceneObject("AtmosphereEdge"));
        edge.AddComponent(new SpriteRenderer { Shape = Shape.Ring(diameter, 0.004f), Color = CoinTuning.AtmosphereEdge, Glow = 0.02f, SortingOrder = 4, Additive = true });
        scenes.Add(atmosphere);

        var obj = new SceneObject(CoinManager.ObjectName, CoinManager.Tag);
        var manager = obj.AddComponent(new CoinManager { coin = BuildTemplate(), ms = ms });
        scenes.Add(obj);

        // The registry receives the same tuning position the visible disc uses. The disc itself
        // has only sprites and no collider, so moving that object alone would not change what the
        // registry reports.
        refManager.atmos = CoinTuning.AtmospherePosition;
        refManager.coinMngr = manager;
        return manager;
    }

    /// <summary>
    /// Pooled coins are reused instead of rebuilt, so BuildCoin sets only a coin's first state;
    /// whatever changes in use, such as the pickup being enabled, has to be reset on reuse.
    /// </summary>
    public static Template BuildTemplate() => new(CoinName, BuildCoin) { Pooled = true };

    private static SceneObject BuildCoin()
    {
        var coin = new SceneObject(CoinName, CoinDrop.Tag) { Layer = GameLayers.Coin };
        var body = coin.AddComponent(new RigidBody { Mass = CoinTuning.Mass, GravityScale = 0f, LinearDrag = 0f, AngularVelocity = 180f });
        var pickup = coin.AddComponent(new CircleCollider { Radius = CoinTuning.Radius, IsTrigger = true });
        pickup.Enabled = false;   // out of reach until the coin is in the atmosphere
        // Drawn smaller than it can be picked up: for a radius of 0.5 the disc is 0.7 across and
        // the collider 1.
        var sprite = coin.AddComponent(new SpriteRenderer
        {
            Shape = Shape.Circle(CoinTuning.Radius * 1.4f),
            Color = CoinTuning.Coin,
            Glow = 0.9f,
            SortingOrder = 55,
        });
        var acquired = coin.AddComponent(new ParticleEmitter(12)
        {
            BurstCount = 12,
            MinLifetime = 0.2f,
            MaxLifetime = 0.35f,
            MinSpeed = 1.5f,
            MaxSpeed = 3.5f,
            StartSize = 0.1f,
            StartColor = CoinTuning.CoinCore,
            EndColor = CoinTuning.Coin.WithAlpha(0f),
            SortingOrder = 57,
            Additive = true,
        });
        // A second emitter on a child, beside the one on the coin. Particles leave around 90
        // degrees and gravity pulls them back: one rising at 2 peaks after about 0.33 seconds.
        var burstObj = coin.AddChild(new SceneObject("Burst"));
        var burst = burstObj.AddComponent(new ParticleEmitter(10)
        {
            BurstCount = 10,
            Direction = 90f,
            Spread = 120f,
            MinLifetime = 0.3f,
            MaxLifetime = 0.7f,
            MinSpeed = 0.8f,
            MaxSpeed = 2f,
            StartSize = 0.08f,
            Gravity = new Vector2(0, -6f),
            StartColor = CoinTuning.Coin,
            EndColor = CoinTuning.Coin.WithAlpha(0f),
            SortingOrder = 57,
            Additive = true,
        });
        // Holds the pickup collider that was disabled above; until something enables it, the coin
        // cannot be touched.
        coin.AddComponent(new CoinDrop
        {
            rb = body,
            cc = pickup,
            sr = sprite,
            burst = burst,
            acquired = acquired,
            startForce = CoinTuning.StartForce,
            guidingForce = CoinTuning.GuidingForce,
            guidingRange = CoinTuning.GuidingRange,
            maxSpd = CoinTuning.MaxSpeed,
        });
        return coin;
    }
}
