using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Fades a widget (a corner button, say) while a scene object is under it, so what it covers stays in sight:
/// the orb flying into the corner shows through the pause button. Eases in real time, so a pause does not
/// freeze the look half-way.
/// </summary>
public sealed class FadeOverTarget : Component
{
    /// <summary>How transparent the widget gets, and how far round it (canvas pixels) the target counts as under it.</summary>
    public const float FadedShare = 0.25f;
    public const float Margin = 36f;

    /// <summary>Share of the way to the wanted look covered per real second.</summary>
    public const float EasePerSecond = 10f;

    [RequiredPartner]
    public SceneObject target = null!;

    /// <summary>How opaque the widget is now, from <see cref="FadedShare"/> to 1.</summary>
    public float share = 1f;

    private readonly List<UiImage> images = [];
    private readonly List<float> alphas = [];
    private UiRect? rect;

    protected override void Start()
    {
        rect = GetComponent<UiRect>();
        GameObject.GetComponentsInChildren(images, includeInactive: true);
        for (var i = 0; i < images.Count; i++)
        {
            alphas.Add(images[i].Color.A);
        }
    }

    protected override void Tick()
    {
        if (rect == null)
        {
            return;
        }

        var box = rect.Box;
        var at = target.ActiveInHierarchy ? Host.Ui.WorldToCanvas(target.Position) : new System.Numerics.Vector2(-1e6f);
        var under = at.X > box.X - Margin && at.X < box.X + box.Width + Margin && at.Y > box.Y - Margin && at.Y < box.Y + box.Height + Margin;
        var wanted = under ? FadedShare : 1f;
        share += (wanted - share) * Math.Clamp(EasePerSecond * Host.Time.UnscaledDeltaTime, 0f, 1f);
        for (var i = 0; i < images.Count; i++)
        {
            images[i].Color = images[i].Color.WithAlpha(alphas[i] * share);
        }
    }
}
