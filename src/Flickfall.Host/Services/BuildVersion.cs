using System.Reflection;

namespace Flickfall.Host.Services;

/// <summary>
/// The game's version as players see it: the title screen, the logs, the play log and every recording's header. It
/// is set once, in the repository's Directory.Build.props, and read here from the build's informational version
/// (without the commit the build appends after a '+').
/// </summary>
public static class BuildVersion
{
    /// <summary>The version text, e.g. "0.1".</summary>
    public static string Text { get; } = Of(typeof(BuildVersion).Assembly);

    /// <summary>The version text an assembly was built with; "0" when it carries none.</summary>
    public static string Of(Assembly assembly)
    {
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version))
        {
            return "0";
        }

        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? version[..plus] : version;
    }
}
