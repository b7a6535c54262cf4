namespace PacketTiles.Runtime;

/// <summary>
/// The order Tab walks a form in: the text fields of one panel (the nearest <see cref="ScreenPanel"/> holding the
/// element, else the element's whole canvas) in the order they are laid out, skipping those that cannot be used now.
/// </summary>
internal static class FieldOrder
{
    /// <summary>The nearest panel that holds <paramref name="obj"/> (itself included), or null.</summary>
    public static ScreenPanel? PanelOf(GameObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ScreenPanel>() is { } panel) return panel;
        return null;
    }

    /// <summary>What Tab walks for <paramref name="obj"/>: its panel, else its root.</summary>
    public static Transform ScopeOf(GameObject obj)
    {
        if (PanelOf(obj) is { } panel) return panel.transform;
        var root = obj.transform;
        while (root.parent != null) root = root.parent;
        return root;
    }

    /// <summary>
    /// The field after <paramref name="from"/> (before it when going back), round from the last to the first; the
    /// first (or the last) when <paramref name="from"/> is none of them; null when the scope has no usable field.
    /// </summary>
    public static InputField? Next(Transform scope, InputField? from, bool backwards)
    {
        var fields = scope.gameObject.GetComponentsInChildren<InputField>().FindAll(f => f.IsInteractable);
        if (fields.Count == 0) return null;
        var at = from == null ? -1 : fields.IndexOf(from);
        if (at < 0) return backwards ? fields[^1] : fields[0];
        return fields[(at + (backwards ? fields.Count - 1 : 1)) % fields.Count];
    }
}
