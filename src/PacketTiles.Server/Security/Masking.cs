namespace PacketTiles.Server.Security;

/// <summary>How personal data is shown in the admin API: enough to recognise, not enough to use.</summary>
internal static class Masking
{
    /// <summary>"张三丰" → "张**"; "Li Lei" → "L*****".</summary>
    public static string Name(string name) =>
        name.Length <= 1 ? "*" : string.Concat(name.AsSpan(0, 1), new string('*', name.Length - 1));

    /// <summary>"13812345678" → "138****5678".</summary>
    public static string Phone(string phone) =>
        phone.Length < 7 ? new string('*', phone.Length) : string.Concat(phone.AsSpan(0, 3), new string('*', phone.Length - 7), phone.AsSpan(phone.Length - 4));

    /// <summary>"someone@example.com" → "so*****************m"-like: first two and last one kept.</summary>
    public static string Account(string account) =>
        account.Length <= 3 ? new string('*', account.Length) : string.Concat(account.AsSpan(0, 2), new string('*', account.Length - 3), account.AsSpan(account.Length - 1));
}
