using Flickfall.Host;
using Flickfall.Host.Services;

namespace Flickfall.Game.Progress;

/// <summary>Where the save files live and where their status lines go.</summary>
/// <param name="DataDirectory">The persistent data directory.</param>
/// <param name="Log">The host's log; misses and failures go to its error channel.</param>
public sealed record SaveContext(string DataDirectory, HostLog Log)
{
    /// <summary>The host's persistent data directory and log.</summary>
    public static SaveContext Of(GameHost host) => new(host.DataDirectory, host.Log);
}
