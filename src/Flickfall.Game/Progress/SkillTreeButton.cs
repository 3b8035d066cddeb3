/*
 * Passes clicks on a skill's widget to callbacks held in a list, which run in the order they were
 * added. The button component hooks the widget on creation and unhooks it on destruction; other
 * code can trigger the same path directly.
 */
using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Progress;

/// <summary>A list of callbacks without arguments that the scene fills in.</summary>
public sealed class SkillTreeButtonEvent
{
    private readonly List<Action> listeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        // Indexing, unlike foreach, tolerates a listener that adds another mid-call; the new one
        // runs in the same pass.
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}

/// <summary>A skill's button: a click on its widget (or <see cref="SkillTreeButtonTriggered"/>) raises its event.</summary>
public sealed class SkillTreeButton : Component
{
    private UiButton? button;

    public SkillTreeButtonEvent buttonTriggerEvent = new();

    public SkillTreeButtonEvent onButtonTriggerEvent
    {
        get => buttonTriggerEvent;
        set => buttonTriggerEvent = value;
    }

    /// <summary>
    /// Reads the field at call time, so a replaced event takes effect at the next click, without
    /// the old one's listeners.
    /// </summary>
    public void SkillTreeButtonTriggered() => buttonTriggerEvent.Invoke();

    protected override void OnCreate()
    {
        button = GetComponent<UiButton>();
        if (button != null)
        {
            button.Clicked += SkillTreeButtonTriggered;
        }
    }

    protected override void OnDestroyed()
    {
        if (button != null)
        {
            button.Clicked -= SkillTreeButtonTriggered;
        }
    }
}
