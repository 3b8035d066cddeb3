using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Presentation;

/// <summary>Drives a UI slider from whole numbers: a maximum, then the value now.</summary>
public sealed class IndicatorBar : Component
{
    [RequiredPartner]
    public UiSlider slider = null!;

    protected override void Start()
    {
    }

    public void SetMaxValue(int max)
    {
        if (slider == null)
        {
            return;
        }

        slider.MaxValue = max;
        slider.Value = max;
    }

    public void SetCurrent(int now)
    {
        slider.Value = now;
    }
}
