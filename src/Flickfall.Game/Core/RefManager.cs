using System.Numerics;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;

namespace Flickfall.Game.Core;

/// <summary>
/// The scene's registry of shared references, set by the scene and only read by others.
/// Found by the tag "RefMngr" (its object is named "ReferenceManager").
/// </summary>
public sealed class RefManager : Component
{
    public const string Tag = "RefMngr";
    public const string ObjectName = "ReferenceManager";

    public SceneObject? slowZone;
    public SceneObject? powerUI;

    /// <summary>Position of the home base.</summary>
    public Vector2 hq;

    /// <summary>Position of the atmosphere.</summary>
    public Vector2 atmos;

    /// <summary>Makes the coins that kills pay.</summary>
    public ICoinDrop? coinMngr;

    /// <summary>The scene's switch for slowed and stopped time.</summary>
    public TimeManager? tm;

    /// <summary>The guided tutorial; the save manager hands it the stored progress.</summary>
    public ILessonProgress? tutChkr;

    /// <summary>The background's look of slowed time and its flashes.</summary>
    public bgBrightness? bg;

    /// <summary>Finds the scene's registry by its tag.</summary>
    public static RefManager? Find(SceneManager scenes) => scenes.FindWithTag(Tag)?.GetComponent<RefManager>();
}
