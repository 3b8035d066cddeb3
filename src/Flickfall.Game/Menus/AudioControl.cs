using Flickfall.Game.Content;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;

namespace Flickfall.Game.Menus;

/// <summary>Passes the music and effects settings to the sound system.</summary>
public sealed class AudioControl : Component
{
    public const string Tag = "AudioMngr";

    /// <summary>The "Browse" state this scene's sound plays in.</summary>
    public string browseState = SoundNames.MainGame;

    protected override void Start() => Host.Sound.SetState(SoundNames.Browse, browseState);

    public void SetAudio(MenuToggles menuToggles)
    {
        Host.Sound.SetParameter(SoundNames.SfxOn, menuToggles.sfx ? 1f : 0f);
        Host.Sound.SetParameter(SoundNames.MusicOn, menuToggles.music ? 1f : 0f);
    }
}
