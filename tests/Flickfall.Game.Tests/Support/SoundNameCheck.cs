using Flickfall.Game.Content;
using Flickfall.Host.Services;

namespace Flickfall.Game.Tests.Support;

/// <summary>Fails on a sound call whose name (or state) is not in the game's list of sound names.</summary>
public static class SoundNameCheck
{
    public static void AssertAllKnown(IEnumerable<SoundCall> calls)
    {
        foreach (var call in calls)
        {
            var known = call.Kind switch
            {
                SoundCallKind.Event => SoundNames.Events.Contains(call.Name),
                SoundCallKind.Parameter => SoundNames.Parameters.Contains(call.Name),
                _ => SoundNames.StatesOf(call.Name)?.Contains(call.State ?? "") == true,
            };
            Assert.True(known, $"The game posted the sound {call.Kind} '{call.Name}' {call.State} that is not in SoundNames.");
        }
    }
}
