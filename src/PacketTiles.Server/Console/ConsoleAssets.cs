namespace PacketTiles.Server.Console;

/// <summary>The console's stylesheet, served from the assembly so that it works wherever the server is hosted.</summary>
internal static class ConsoleAssets
{
    private static readonly Lazy<byte[]> Css = new(() =>
    {
        using var stream = typeof(ConsoleAssets).Assembly.GetManifestResourceStream("console/console.css")
            ?? throw new InvalidOperationException("the console stylesheet is not embedded");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    public static IResult Stylesheet() => TypedResults.Bytes(Css.Value, "text/css; charset=utf-8");
}
