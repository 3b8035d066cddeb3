namespace Flickfall.Host.Core;

/// <summary>
/// A field that a pooled copy keeps as it stands when it is put back for a new life, where the pool would put back
/// everything else as built: it holds no state of a life, only spare parts its owner takes up again itself once it
/// has checked that they fit (a collider's engine fixtures from its last life).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptAcrossLivesAttribute : Attribute;
