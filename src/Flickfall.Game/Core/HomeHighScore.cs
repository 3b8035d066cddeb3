using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>
/// The best score so far, shown in the home state: the number a new run sets out to beat. A run played with
/// assists sets out to beat the assisted best, so that one shows, named as such.
/// </summary>
public sealed class HomeHighScore : Component
{
    [RequiredPartner]
    public UiText text = null!;

    [RequiredPartner]
    public UiText caption = null!;

    /// <summary>The run's bookkeeper, which has chosen the run's assists by the time this starts.</summary>
    [RequiredPartner]
    public GameManager gm = null!;

    protected override void Start()
    {
        var sm = SaveManager.Find(Host.Scenes);
        var assisted = gm.assists != null;
        caption.SetText(assisted ? GameManager.AssistedBestKey : GameManager.HighScoreKey);
        text.Text = GameManager.FormatScore((assisted ? sm?.assistedHighScore : sm?.highScore) ?? 0);
    }
}
