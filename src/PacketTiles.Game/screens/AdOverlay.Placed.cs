using System.Numerics;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Screens;

/// <summary>
/// The ads placed in a window rectangle: the banner and a native ad, one strip each (a framed card with a tile,
/// two lines, a tag and an open button) laid out for the rectangle they are given.
/// </summary>
public static partial class AdOverlay
{
    static GameObject BuildBanner(Transform root)
    {
        var banner = BuildStrip(root, "Banner", "合并数字，轻松一刻");
        banner.AddComponent<Button>(b => b.targetGraphic = banner.GetComponent<Image>());
        return banner;
    }

    static GameObject BuildNative(Transform root) => BuildStrip(root, "Native", "每日一局，脑力充电");

    static GameObject BuildStrip(Transform root, string name, string body)
    {
        var strip = Panel(root, name, new Vector2(900, 140), Theme.Cell, false);
        // over the board, but a panel opened over the board takes the clicks that land on the strip
        strip.GetComponent<ScreenPanel>()!.yieldsToCaptures = true;
        var t = strip.transform;
        UiBuilder.Panel("Face", t, Vector2.Zero, Vector2.One, Color.white).raycastTarget = false;
        Tile(t, "Icon", Vector2.Zero, 100, 32);
        UiBuilder.Label("Title", t, Vector2.Zero, Vector2.One, "PacketTiles", 40, Theme.DarkText, TextAnchor.MiddleLeft);
        UiBuilder.Label("Body", t, Vector2.Zero, Vector2.One, body, 30, Theme.Secondary, TextAnchor.MiddleLeft);
        AdTag(t, Vector2.Zero, 30);
        var open = UiBuilder.Panel("Open", t, Vector2.Zero, Vector2.One, Theme.Accent);
        open.raycastTarget = false;
        UiBuilder.Label("Text", open.transform, Vector2.Zero, Vector2.One, "打开", 30, Color.white);
        return strip;
    }

    /// <summary>Lays a strip out for its size in canvas units: everything in proportion to its height.</summary>
    internal static void ArrangeStrip(Transform strip, Vector2 size)
    {
        var (w, h) = (size.X, size.Y);
        var pad = h * 0.14f;
        strip.size = size;
        var radius = MathF.Min(w, h) * 0.16f;
        strip.gameObject.GetComponent<Image>()!.cornerRadius = radius;
        var edge = MathF.Max(2f, h * 0.02f);
        Place(strip, "Face", Vector2.Zero, size - new Vector2(2 * edge)).gameObject.GetComponent<Image>()!.cornerRadius = radius - edge;

        var side = h - 2 * pad;
        var icon = Place(strip, "Icon", new Vector2(-w / 2 + pad + side / 2, 0), new Vector2(side));
        icon.gameObject.GetComponent<Image>()!.cornerRadius = side * 0.12f;
        Sized(Place(icon, "Number", Vector2.Zero, new Vector2(side * 0.9f)), side * 0.28f);

        var openSize = new Vector2(MathF.Min(w * 0.22f, h * 1.6f), h * 0.46f);
        var open = Place(strip, "Open", new Vector2(w / 2 - pad - openSize.X / 2, -h * 0.14f), openSize);
        open.gameObject.GetComponent<Image>()!.cornerRadius = openSize.Y / 2;
        Sized(Place(open, "Text", Vector2.Zero, openSize), openSize.Y * 0.5f);

        var tagSize = new Vector2(h * 0.48f, h * 0.26f);
        var tag = Place(strip, "AdTag", new Vector2(w / 2 - pad - tagSize.X / 2, h / 2 - pad * 0.5f - tagSize.Y / 2), tagSize);
        tag.gameObject.GetComponent<Image>()!.cornerRadius = tagSize.Y * 0.3f;
        Sized(Place(tag, "Text", Vector2.Zero, tagSize), tagSize.Y * 0.62f);

        // the two lines fill what lies between the tile and the button
        var textLeft = -w / 2 + 2 * pad + side;
        var textWidth = MathF.Max(1f, w / 2 - 2 * pad - openSize.X - textLeft);
        var centreX = textLeft + textWidth / 2;
        Sized(Place(strip, "Title", new Vector2(centreX, h * 0.17f), new Vector2(textWidth, h * 0.36f)), h * 0.26f);
        // one line each: a box too low for two makes a long line shrink instead of wrapping
        Sized(Place(strip, "Body", new Vector2(centreX, -h * 0.2f), new Vector2(textWidth, h * 0.24f)), h * 0.18f);
    }

    static Transform Place(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var child = parent.Find(name)!;
        child.localPosition = new Vector3(position, 0);
        child.size = size;
        return child;
    }

    // as large as the strip's height allows, smaller where a narrow strip would wrap it
    static void Sized(Transform label, float fontSize)
    {
        var text = label.gameObject.GetComponent<Text>()!;
        text.fontSize = Math.Max(1, (int)fontSize);
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = text.fontSize;
        text.resizeTextMinSize = Math.Max(1, text.fontSize / 3);
    }
}
