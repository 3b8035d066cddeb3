using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Presentation;

/// <summary>Fades the title screen's curtain over a second, then takes it away and shows the start button.</summary>
public sealed class MainCurtain : Component
{
    [RequiredPartner]
    public UiImage img = null!;

    /// <summary>The curtain's start and end colours.</summary>
    public Color[] col = new Color[2];
    [RequiredPartner]
    public SceneObject startButton = null!;
    public float t;

    protected override void Start()
    {
        img.Color = col[0];

        t = 0;
        startButton.SetActive(false);
    }

    protected override void Tick()
    {
        t += Host.Time.DeltaTime;
        if (t < 1f)
        {
            img.Color = Color.Lerp(col[0], col[1], t);

            return;
        }

        if (!startButton.ActiveSelf)
        {
            img.Enabled = false;
            startButton.SetActive(true);
        }
    }
}
