using System.Numerics;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.Scene;
using Tapforge.Engine.UI;
using Tapforge.Game.Sound;

namespace Tapforge.Game.Scenes;

/// <summary>Small builders for the screens' UI elements, so scene code reads as layout.</summary>
public static class Ui
{
    public static readonly Color Accent = new(1f, 0.72f, 0.16f);
    public static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.72f);

    /// <summary>An element filling its parent, optionally drawn in a colour (alpha 0: an invisible touch area).</summary>
    public static UiImage FullScreen(Transform parent, string name, Color color, bool raycast = true)
    {
        var img = new SceneObject(name, parent).AddComponent<UiImage>();
        img.Box.Stretch();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A group without a graphic, filling its parent (menus hide and show as one).</summary>
    public static SceneObject Group(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectBox>().Stretch();
        return o;
    }

    /// <summary>A text anchored at a point of its parent (anchor (0.5, 1) is the top centre), offset in canvas units.</summary>
    public static UiText Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 offset, Vector2 boxSize, Color? color = null)
    {
        var t = new SceneObject(name, parent).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        t.OutlineWidth = 2f;
        t.RaycastTarget = false;
        var box = t.Box;
        box.AnchorMin = anchor;
        box.AnchorMax = anchor;
        box.AnchoredPosition = offset;
        box.SizeDelta = boxSize;
        return t;
    }

    /// <summary>
    /// Gives a centred hint or note a dark panel fitted behind its lettering and a firmer outline,
    /// so it reads over anything the world shows behind it (<see cref="TextBacking"/>).
    /// </summary>
    public static UiText Backed(UiText text)
    {
        var panel = new SceneObject(text.Name + "Backing", text.Transform.Parent).AddComponent<UiImage>();
        panel.RaycastTarget = false;
        panel.Transform.SetSiblingIndex(text.Transform.GetSiblingIndex());
        text.OutlineWidth = float.Max(text.OutlineWidth, 3f);
        text.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        // On the panel's object: a text switched off with its object still has its panel put away.
        var backing = panel.SceneObject.AddComponent<TextBacking>();
        backing.text = text;
        backing.panel = panel;
        backing.Fit();
        return text;
    }

    /// <summary>A button with a label, anchored at a point of its parent.</summary>
    public static UiButton Button(Transform parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Action onClick)
    {
        var img = new SceneObject(name, parent).AddComponent<UiImage>();
        img.Color = color;
        var box = img.Box;
        box.AnchorMin = anchor;
        box.AnchorMax = anchor;
        box.AnchoredPosition = offset;
        box.SizeDelta = size;
        var button = img.SceneObject.AddComponent<UiButton>();
        button.OnClick.AddListener(GameSound.ButtonClick);
        button.OnClick.AddListener(onClick);
        var text = Text(img.Transform, "Label", label, size.Y * 0.45f, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.White);
        text.OutlineWidth = 0f;
        return button;
    }

    /// <summary>The screen point at the centre of an element (where a finger taps it).</summary>
    public static Vector2 Centre(Component element) =>
        (element.GetComponent<RectBox>() ?? element.SceneObject.AddComponent<RectBox>()).ScreenRect.Center;
}
