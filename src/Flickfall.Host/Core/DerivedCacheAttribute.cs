namespace Flickfall.Host.Core;

/// <summary>
/// A field that only keeps what other fields of its object already determine, filled in when someone reads it
/// (a text's words in the current language, worked out when the renderer first asks). Whether it has been read
/// yet changes nothing the game can see, so the scene fingerprint leaves it out: a run drawn in the window and
/// the same run played without one hash alike.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class DerivedCacheAttribute : Attribute;
