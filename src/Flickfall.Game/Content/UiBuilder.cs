using System.Numerics;
using Flickfall.Game.Texts;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Content;

/// <summary>Small helpers that build UI widgets the way the scene editor would lay them out.</summary>
public static class UiBuilder
{
    /// <summary>A rectangle stretched over the whole parent.</summary>
    public static SceneObject FullScreen(string name, SceneObject? parent = null, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            SizeDelta = Vector2.Zero,
            SortingOrder = sortingOrder,
        });
        // With a null parent the object is returned unattached, and the caller has to place it in
        // a scene.
        parent?.AddChild(obj);
        return obj;
    }

    /// <summary>A rectangle centred on an anchor point of the parent.</summary>
    public static SceneObject Rect(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect
        {
            AnchorMin = anchor,
            AnchorMax = anchor,
            AnchoredPosition = position,
            SizeDelta = size,
        });
        parent?.AddChild(obj);
        return obj;
    }

    public static UiImage Image(SceneObject obj, Color color, ShapeKind shape = ShapeKind.RoundedBox, float cornerRadius = 24)
        => obj.AddComponent(new UiImage { Color = color, Shape = shape, CornerRadius = cornerRadius });

    /// <summary>A line of text showing the text table's entry <paramref name="textKey"/> (none when empty: set later).</summary>
    public static UiText Text(SceneObject parent, string name, string textKey, Vector2 position, float fontSize, Color color, float width = 900, TextAlign align = TextAlign.Centre)
    {
        var obj = Rect(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(width, fontSize * 1.3f));
        return Keyed(obj.AddComponent(new UiText { FontSize = fontSize, Color = color, Align = align }), textKey);
    }

    /// <summary>A text that says what to do in the words of the device last played with (<see cref="DeviceKeys"/>).</summary>
    public static UiText DeviceText(SceneObject parent, string name, string textKey, Vector2 position, float fontSize, Color color, float width = 900)
    {
        var text = Text(parent, name, textKey, position, fontSize, color, width);
        text.GameObject.AddComponent(new DeviceText { key = textKey, text = text });
        return text;
    }

    /// <summary>A line of text showing a value as it is (a number, a date, a file's name): no table has it.</summary>
    public static UiText Value(SceneObject parent, string name, string value, Vector2 position, float fontSize, Color color, float width = 900, TextAlign align = TextAlign.Centre)
    {
        var text = Text(parent, name, "", position, fontSize, color, width, align);
        text.Text = value;
        return text;
    }

    /// <summary>A button whose label shows the text table's entry <paramref name="labelKey"/> (none when empty).</summary>
    public static UiButton Button(SceneObject parent, string name, string labelKey, Vector2 position, Vector2 size, Color color, Action? onClick = null)
    {
        var obj = Rect(name, parent, new Vector2(0.5f, 0.5f), position, size);
        Image(obj, color, ShapeKind.RoundedBox, size.Y / 2);
        obj.AddComponent(new UiOutline { Color = Palette.PanelEdge.WithAlpha(0.8f), Width = 3 });
        var button = obj.AddComponent(new UiButton());
        if (onClick != null)
        {
            button.Clicked += onClick;
        }

        var labelObj = FullScreen(name + "Label", obj);
        Keyed(labelObj.AddComponent(new UiText { FontSize = size.Y * 0.45f, Color = Palette.Text }), labelKey);
        return button;
    }

    /// <summary>
    /// Shows a text table entry, unless the key is empty (a text set later); a placeholder without letters (a
    /// number such as "00000") reads the same in every language and is shown as it is.
    /// </summary>
    public static UiText Keyed(UiText text, string textKey)
    {
        if (!textKey.Any(char.IsLetter))
        {
            text.Text = textKey;
        }
        else
        {
            text.SetText(textKey);
        }

        return text;
    }
}
