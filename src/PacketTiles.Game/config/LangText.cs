using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Config;

/// <summary>
/// Localises a text element when it is created: the text placed in the layout is the key, and the look of
/// the element can be adjusted per language.
/// </summary>
public class LangText : Component
{
    /// <summary>The merged Latin and Chinese font.</summary>
    public const string NewFont = "new";

    // shared by every element of the run; Chinese elements keep their own font until another language loads it
    sealed class RunFont
    {
        public string? defaultFont;
    }

    /// <summary>The element to localise; its object's own text when not set.</summary>
    public Text? text;
    public LangTextConfig[] langConfigs = [];

    /// <summary>Adds a <see cref="LangText"/> to the object of <paramref name="label"/>, whose text is already set.</summary>
    public static LangText AddTo(Text label, params LangTextConfig[] langConfigs) =>
        label.gameObject.AddComponent<LangText>(l =>
        {
            l.text = label;
            l.langConfigs = langConfigs;
        });

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (text == null)
        {
            Log.Warning("LangText without a text element: " + gameObject.Path);
            return;
        }
        Localize(text, langConfigs, Lang.Instance);
    }

    internal static void Localize(Text text, LangTextConfig[] langConfigs, Lang lang)
    {
        var run = GameRun.Current.State<RunFont>();
        if (run.defaultFont == null && lang.Language != "cn")
            run.defaultFont = NewFont;
        text.text = lang.translate(text.text);
        if (run.defaultFont != null)
            text.font = run.defaultFont;

        var config = Array.Find(langConfigs, c => c.langName == lang.Language);
        if (config == null)
            return;
        text.resizeTextForBestFit = config.bestFit;
        if (config.fontSize != 0)
            text.fontSize = config.fontSize;
        if (config.height != 0)
            text.transform.size = text.transform.size with { Y = config.height };
    }
}
