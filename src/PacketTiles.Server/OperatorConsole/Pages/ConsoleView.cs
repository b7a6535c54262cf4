namespace PacketTiles.Server.OperatorConsole.Pages;

/// <summary>What every signed-in page needs: who is signed in, the form token of this response, the server's clock.</summary>
public sealed record ConsoleView(string Operator, string FormToken, DateTimeOffset Now)
{
    public static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);

    public string Age(long ms)
    {
        var age = Now - DateTimeOffset.FromUnixTimeMilliseconds(ms);
        return age.TotalMinutes < 1 ? "just now"
            : age.TotalHours < 1 ? $"{(int)age.TotalMinutes} min ago"
            : age.TotalDays < 1 ? $"{(int)age.TotalHours} h {age.Minutes} min ago"
            : $"{(int)age.TotalDays} d {age.Hours} h ago";
    }
}
