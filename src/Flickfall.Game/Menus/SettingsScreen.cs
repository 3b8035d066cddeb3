using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Menus;

/// <summary>
/// The settings screen over the title screen or the pause: a tab for each section on the left, the chosen
/// section's rows on the right, Back (or Esc) returns to where it was opened from.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The screen's canvas, shown while it is open.</summary>
    [RequiredPartner]
    public SceneObject root = null!;

    /// <summary>One tab button per section, and the rows each one shows.</summary>
    public UiButton[] tabs = [];
    public SceneObject[] pages = [];
    public Color tabColor = Color.White;
    public Color tabChosen = Color.White;

    /// <summary>Raised when the screen closes (the pause shows its own panel again).</summary>
    public event Action? Closed;

    public int Section { get; private set; }

    private int shownVersion = -1;

    public bool IsOpen => root.ActiveSelf;

    protected override void OnCreate()
    {
        if (!PartnersWired())
        {
            return;
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            var section = i;
            tabs[i].Clicked += () => ShowSection(section);
        }

        ShowPage();
    }

    protected override void Tick()
    {
        // A change made elsewhere while the screen is up (F11, Alt+Enter) shows at once.
        if (Host.Settings.Version != shownVersion)
        {
            RefreshRows();
        }

        // A tab that the keyboard moves onto shows its section at once, as a click would.
        if (!Host.Ui.ShowFocus || Host.Ui.Focused is not UiButton focused)
        {
            return;
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i] == focused && i != Section)
            {
                ShowSection(i);
            }
        }
    }

    public void Open()
    {
        root.SetActive(true);
        ShowSection(Section);
        if (tabs.Length > 0 && Host.Ui.ShowFocus)
        {
            Host.Ui.Focus(tabs[Section]);
        }
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        root.SetActive(false);
        Closed?.Invoke();
    }

    public void ShowSection(int section)
    {
        Section = Math.Clamp(section, 0, Math.Max(0, pages.Length - 1));
        ShowPage();
        RefreshRows();
    }

    private void ShowPage()
    {
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == Section);
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            var image = tabs[i].GetComponent<UiImage>();
            if (image != null)
            {
                image.Color = i == Section ? tabChosen : tabColor;
            }
        }
    }

    private void RefreshRows()
    {
        shownVersion = Host.Settings.Version;
        for (var i = 0; i < pages.Length; i++)
        {
            Refresh(pages[i]);
        }
    }

    private static void Refresh(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ISettingRow row)
            {
                row.Refresh();
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Refresh(children[i]);
        }
    }
}
