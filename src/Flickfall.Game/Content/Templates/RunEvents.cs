using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;

namespace Flickfall.Game.Content;

/// <summary>The run's records ask the spawner and the orb through events; a scene connects them here.</summary>
public static class RunEvents
{
    public static void Connect(GameManager gm, MeteorSpawn spawner, PlayerControl orb)
    {
        gm.EscalationStep += spawner.Escalate;
        gm.PlayStops += orb.StopTakingInput;
        gm.AssistsChosen += orb.UseAssists;
    }
}
