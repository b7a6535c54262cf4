using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>
/// The texts of the screens in the run's language, read once from "Lang/" followed by the language code;
/// a text without a translation stands for itself.
/// </summary>
public class Lang
{
    const string TablePrefix = "Lang/";
    const string NamesPrefix = "Lang/name/";
    const string DefaultNames = NamesPrefix + "en";

    static volatile Lang? _instance;

    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    readonly Dictionary<string, string> localizedText = new(StringComparer.Ordinal);
    #pragma warning restore IDE1006
    readonly LangNames _langNames;
    readonly string _language;

    /// <exception cref="InvalidOperationException">A table of <paramref name="language"/> is missing, unreadable or repeats a key.</exception>
    internal Lang(string language)
    {
        _language = language;
        var table = BuiltInJson.Read<LocalizationData>(TablePrefix + language);
        foreach (var item in table.items)
        {
            if (!localizedText.TryAdd(item.key, item.value))
                throw new InvalidOperationException($"\"{TablePrefix}{language}\" has the key \"{item.key}\" twice");
        }
        Font = table.fontPath;
        _langNames = BuiltInJson.Read<LangNames>(Resources.Exists(NamesPrefix + language) ? NamesPrefix + language : DefaultNames);
    }

    /// <summary>The tables of the run's language, read on first use (again only when a new run picks another language).</summary>
    public static Lang Instance => For(AppConfig.Instance.lang);

    /// <summary>The tables of <paramref name="language"/>, kept for the next read (a warm-up reads them before the run).</summary>
    public static Lang For(string language)
    {
        var current = _instance;
        if (current?.Language == language) return current;
        return _instance = new Lang(language);
    }

    public string Language => _language;

    public LangNames LangNames => _langNames;

    /// <summary>The name of this language's font (the text elements' <c>font</c>).</summary>
    public string Font { get; }

    /// <summary>The text for <paramref name="key"/> in this language, or <paramref name="key"/> itself when it has none.</summary>
    public string translate(string key) => localizedText.GetValueOrDefault(key, key);
}
