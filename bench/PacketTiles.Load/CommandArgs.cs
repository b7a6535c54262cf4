namespace PacketTiles.Load;

/// <summary>The <c>--name value</c> options of the load program's modes, read one way for all of them.</summary>
internal static class CommandArgs
{
    /// <summary>The value after <paramref name="name"/>, or null when it is not given.</summary>
    public static string? Find(string[] args, string name) =>
        Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

    /// <summary>The value after <paramref name="name"/>, else <paramref name="fallback"/>; an option without either is refused.</summary>
    public static string Option(string[] args, string name, string? fallback = null, string? usage = null) =>
        Find(args, name) ?? fallback ?? throw new ArgumentException(usage is null ? $"{name} is required" : $"{name} is required\n\n{usage}");
}
