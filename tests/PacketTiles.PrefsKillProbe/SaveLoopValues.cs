using System.Globalization;
using PacketTiles.Runtime;

namespace PacketTiles.PrefsKillProbe;

/// <summary>The values the save loop writes together in round n, so a reader can tell a torn file from a whole one.</summary>
public static class SaveLoopValues
{
    public const string SavingLine = "saving";

    public static int Counter(PreferenceStore store) => store.GetInt("counter", 0);

    public static void Apply(PreferenceStore store, int n)
    {
        store.SetInt("counter", n);
        store.SetFloat("half", n / 2f);
        store.SetString("text", Text(n));
        // a key that changes type every round
        if (n % 2 == 0) store.SetInt("kind", n);
        else store.SetString("kind", n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>True when every value in the store belongs to the same round as its counter.</summary>
    public static bool AreConsistent(PreferenceStore store)
    {
        var n = Counter(store);
        var kindMatches = n % 2 == 0
            ? store.GetInt("kind", -1) == n
            : store.GetString("kind") == n.ToString(CultureInfo.InvariantCulture);
        return store.GetFloat("half", -1f) == n / 2f && store.GetString("text") == Text(n) && kindMatches;
    }

    // the length varies from round to round, so a torn write would show in the size as well as the content
    static string Text(int n) => $"{n}:" + new string((char)('a' + n % 26), 1_000 + n % 7 * 4_000);
}
