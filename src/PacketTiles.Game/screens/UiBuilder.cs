/*
 * Builds UI objects in layers: Node makes a placed and sized object, Panel, Icon and Label each
 * add one graphic to it, and Button combines them. Each method returns the component it added, or
 * the bare object for Node, so callers can go on configuring it or use its transform as the parent
 * of further objects.
 */
using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>Makes the UI objects the layouts are built from; positions and sizes in canvas units.</summary>
public static class UiBuilder
{
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        return root.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    public static GameObject Node(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var node = new GameObject(name, parent);
        node.transform.localPosition = new Vector3(position, 0);
        node.transform.size = size;
        return node;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var image = Node(name, parent, position, size).AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static Image Icon(string name, Transform parent, Vector2 position, Vector2 size, string sprite, Color tint)
    {
        var image = Node(name, parent, position, size).AddComponent<Image>();
        image.sprite = Sprite.Load("images/" + sprite);
        image.color = tint;
        image.preserveAspect = true;
        // Icons and labels do not take pointer hits, so a click on a button's icon or caption
        // reaches the button's background.
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Node(name, parent, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with an optional caption and icon; the caption is its child "Text".</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Color color,
        string? caption = null, int fontSize = 56, Color? captionColor = null, string? icon = null)
    {
        // The corner radius is 30% of the shorter side, so a 300 by 100 button gets a radius of
        // 30.
        var background = Panel(name, parent, position, size, color, MathF.Min(size.X, size.Y) * 0.3f);
        var button = background.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        if (icon != null)
        {
            // A square of 60% of the shorter side keeps the icon inside the button: 60 by 60 on a
            // 300 by 100 one. The caption colour also tints the icon, with white when none is
            // given.
            var side = MathF.Min(size.X, size.Y) * 0.6f;
            Icon("Icon", background.transform, Vector2.Zero, new Vector2(side, side), icon, captionColor ?? Color.white);
        }
        if (caption != null)
            Label("Text", background.transform, Vector2.Zero, size * 0.9f, caption, fontSize, captionColor ?? Color.white);
        return button;
    }
}
