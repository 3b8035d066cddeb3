using Flickfall.Game.Progress;
using Flickfall.Host.Core;

namespace Flickfall.Game.Menus;

/// <summary>Passes the music and effects settings to the sound system.</summary>
public sealed class AudioControl : Component
{
    public const string Tag = "AudioMngr";
    public const string SfxParameter = "SFX_On";
    public const string MusicParameter = "Music_On";

    /// <summary>The "Browse" state this scene's sound plays in.</summary>
    public string browseState = "MainGame";

    protected override void Start() => Host.Sound.SetState("Browse", browseState);

    public void SetAudio(MenuToggles menuToggles)
    {
        Host.Sound.SetParameter(SfxParameter, menuToggles.sfx ? 1f : 0f);
        Host.Sound.SetParameter(MusicParameter, menuToggles.music ? 1f : 0f);
    }
}
