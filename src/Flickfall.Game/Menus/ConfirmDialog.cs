using Flickfall.Host.Core;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>
/// Asks once before something that cannot be undone (leaving a run in progress): the dialog's Stay (or Esc)
/// closes it, its confirm button does what was asked.
/// </summary>
public sealed class ConfirmDialog : Component
{
    [RequiredPartner]
    public SceneObject root = null!;
    [RequiredPartner]
    public UiText question = null!;
    [RequiredPartner]
    public UiButton confirm = null!;
    [RequiredPartner]
    public UiButton stay = null!;

    private Action? pending;

    public bool IsOpen => root.ActiveSelf;

    protected override void OnCreate()
    {
        if (!PartnersWired())
        {
            return;
        }

        confirm.Clicked += Confirm;
        stay.Clicked += Cancel;
        var back = root.GetComponent<UiBack>();
        if (back != null)
        {
            back.Back += Cancel;
        }
    }

    /// <summary>Shows the question (a text key); the confirm button runs <paramref name="onConfirm"/>.</summary>
    public void Ask(string questionKey, Action onConfirm)
    {
        pending = onConfirm;
        question.SetText(questionKey);

        root.SetActive(true);
        if (Host.Ui.ShowFocus)
        {
            // The safe answer has the focus: a key pressed once too often keeps the run.
            Host.Ui.Focus(stay);
        }
    }

    public void Cancel()
    {
        pending = null;
        root.SetActive(false);
    }

    private void Confirm()
    {
        var action = pending;
        Cancel();
        action?.Invoke();
    }
}
