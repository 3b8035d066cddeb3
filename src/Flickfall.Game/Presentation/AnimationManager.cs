using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Presentation;

/// <summary>Flashes materials; callers start the sequence on this component.</summary>
public sealed class AnimationManager : Component
{
    public const string FlashProperty = "_Flash";
    public const string FlashColorProperty = "_FlashColor";

    /// <summary>
    /// Tints a material with a colour and flashes it <paramref name="loop"/> times: on for <paramref name="lengthF"/>
    /// then off for <paramref name="lengthD"/> game seconds.
    /// </summary>
    public IEnumerator<Wait> Flash(Material mat, Color color, float lengthF, float lengthD, int loop)
    {
        mat.SetColor(FlashColorProperty, color);
        for (var i = 0; i < loop; i++)
        {
            mat.SetFloat(FlashProperty, 1f);
            yield return Wait.Seconds(lengthF);
            mat.SetFloat(FlashProperty, 0f);
            yield return Wait.Seconds(lengthD);
        }
    }
}
