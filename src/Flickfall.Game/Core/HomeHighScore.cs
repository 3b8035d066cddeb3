using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Core;

/// <summary>The best score so far, shown in the home state: the number a new run sets out to beat.</summary>
public sealed class HomeHighScore : Component
{
    [RequiredPartner]
    public UiText text = null!;

    protected override void Start()
    {
        text.Text = GameManager.FormatScore(SaveManager.Find(Host.Scenes)?.highScore ?? 0);
    }
}
