using Flickfall.Host.Physics;

namespace Flickfall.Game.Content;

/// <summary>The physics layers of the game and which of them meet.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Meteor = 9;

    /// <summary>The arena's walls and ceiling: they turn the orb back and let meteors through.</summary>
    public const int Bounds = 10;
    public const int HQ = 11;
    public const int Jumbo = 12;
    public const int Powero = 13;

    /// <summary>Coins: only the orb can pick them up, so nothing else is tested against them.</summary>
    public const int Coin = 14;

    /// <summary>The shield and the last wind's zone: they meet meteors, never the orb.</summary>
    public const int Shield = 15;

    /// <summary>The ring that shoves meteors off the base as a fortified meter breaks: it meets meteors only.</summary>
    public const int BreakWave = 16;

    /// <summary>Phantom orbs: they meet meteors, the walls and the ground, never the orb or one another.</summary>
    public const int Phantom = 17;

    /// <summary>The jumbo's bounce zone: only the orb makes it springy, so nothing else is tested against it.</summary>
    public const int JumboBounce = 18;

    /// <summary>The cleaner round the field and the alert zone: they watch meteors only.</summary>
    public const int MeteorWatch = 19;

    /// <summary>Names the layers and sets which meet, and the solver's iterations (see <see cref="PhysicsTuning"/>).</summary>
    public static void Configure(PhysicsWorld physics)
    {
        physics.VelocityIterations = PhysicsTuning.VelocityIterations;
        physics.PositionIterations = PhysicsTuning.PositionIterations;
        physics.NameLayer(Player, "Player");
        physics.NameLayer(Meteor, "Meteor");
        physics.NameLayer(Bounds, "Bounds");
        physics.NameLayer(HQ, "HQ");
        physics.NameLayer(Jumbo, "Jumbo");
        physics.NameLayer(Powero, "Powero");
        physics.NameLayer(Coin, "Coin");
        physics.NameLayer(Shield, "Shield");
        physics.NameLayer(BreakWave, "BreakWave");
        physics.NameLayer(Phantom, "Phantom");
        physics.NameLayer(JumboBounce, "JumboBounce");
        physics.NameLayer(MeteorWatch, "MeteorWatch");
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer != Player)
            {
                physics.IgnoreLayerCollision(Bounds, layer);
            }
        }

        physics.IgnoreLayerCollision(Bounds, Player, ignore: false);
        physics.IgnoreLayerCollision(Bounds, Phantom, ignore: false);
        physics.IgnoreLayerCollision(Phantom, Player);
        physics.IgnoreLayerCollision(Phantom, Phantom);
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer != Player)
            {
                physics.IgnoreLayerCollision(Coin, layer);
                physics.IgnoreLayerCollision(JumboBounce, layer);
            }

            if (layer != Meteor && layer != Jumbo && layer != Powero)
            {
                physics.IgnoreLayerCollision(BreakWave, layer);
                physics.IgnoreLayerCollision(MeteorWatch, layer);
            }
        }

        physics.IgnoreLayerCollision(Shield, Player);
        physics.IgnoreLayerCollision(Shield, Shield);
        physics.IgnoreLayerCollision(Shield, HQ);
        physics.IgnoreLayerCollision(Shield, Phantom);
    }
}
