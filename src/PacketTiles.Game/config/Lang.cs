using System.Globalization;
using System.Text.RegularExpressions;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>
/// The texts of the screens in the run's language, read once from "Lang/" followed by the language code;
/// a text without a translation stands for itself.
/// </summary>
public partial class Lang
{
    const string TablePrefix = "Lang/";
    const string NamesPrefix = "Lang/name/";
    const string DefaultNames = NamesPrefix + "en";

    static volatile Lang? _instance;

    #pragma warning disable IDE1006 // the game's own names, kept as they are spelled
    readonly Dictionary<string, string> localizedText = new(StringComparer.Ordinal);
    #pragma warning restore IDE1006
    // the keys with numbers in them ("余额需超过{0}元才能提现"), as patterns a received text is matched against
    readonly List<(Regex pattern, string key)> _numberedKeys = new();
    readonly LangNames _langNames;
    readonly string _language;

    /// <exception cref="InvalidOperationException">A table of <paramref name="language"/> is missing, unreadable or repeats a key.</exception>
    internal Lang(string language)
    {
        _language = language;
        var table = BuiltInJson.Read(TablePrefix + language, BuiltInJson.Records.Default.LocalizationData);
        foreach (var item in table.items)
        {
            if (!localizedText.TryAdd(item.key, item.value))
                throw new InvalidOperationException($"\"{TablePrefix}{language}\" has the key \"{item.key}\" twice");
            if (NumberedKey(item.key) is { } pattern) _numberedKeys.Add((pattern, item.key));
        }
        Font = table.fontPath;
        _langNames = BuiltInJson.Read(Resources.Exists(NamesPrefix + language) ? NamesPrefix + language : DefaultNames, BuiltInJson.Records.Default.LangNames);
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

    /// <summary>The text for a key with placeholders ("余额：{0}元"), filled with <paramref name="args"/> as given.</summary>
    public string Format(string key, params string[] args) =>
        string.Format(CultureInfo.InvariantCulture, translate(key), args);

    /// <summary>
    /// A text that arrived from elsewhere (a server's tip) in this language: a key's text; a text that is a numbered
    /// key with numbers in the places of its placeholders, that key's text with the same numbers; else the text as sent.
    /// </summary>
    public string Localize(string text)
    {
        if (localizedText.TryGetValue(text, out var known)) return known;
        foreach (var (pattern, key) in _numberedKeys)
        {
            var match = pattern.Match(text);
            if (match.Success) return Format(key, Enumerable.Range(0, 10).Select(i => match.Groups["p" + i].Value).ToArray());
        }
        return text;
    }

    // "a{0}b{1}" matches "a12b3.5" as a whole: each placeholder stands for one number, passed at its own index
    static Regex? NumberedKey(string key)
    {
        var parts = Placeholder().Split(key);
        if (parts.Length == 1) return null;
        var pattern = new System.Text.StringBuilder("^");
        for (var i = 0; i < parts.Length; i++)
            pattern.Append(i % 2 == 0 ? Regex.Escape(parts[i]) : $"(?<p{parts[i]}>-?[0-9]+(?:\\.[0-9]+)?)");
        return new Regex(pattern.Append(@"\z").ToString(), RegexOptions.CultureInvariant);
    }

    [GeneratedRegex(@"\{([0-9])\}")]
    private static partial Regex Placeholder();
}
