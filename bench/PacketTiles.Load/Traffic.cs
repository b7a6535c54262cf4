using System.Text;
using PacketTiles.Protocol;

namespace PacketTiles.Load;

/// <summary>
/// The requests of a mix, each one the n-th step of one device, as the game sends them (JSON, four zero bytes,
/// the two headers, no Content-Type).
/// <list type="bullet">
/// <item>game: a player's session: a login, then look-ad and open (every look-ad is due: players wait the grant
/// interval out), the cash record now and then and at times a cash-out to the player's own payee;</item>
/// <item>writes: every request changes something: look-ad with its grant, open, a new level passed;</item>
/// <item>long-headers: logins with a unique 8,000-character device header each, as an attacker sends them.</item>
/// </list>
/// </summary>
internal static class Traffic
{
    private const string Package = "com.mivo.packettiles";

    public static HttpRequestMessage Next(string mix, int device, long step, Random random) => mix switch
    {
        "game" => Game(device, step),
        "writes" => Writes(device, step),
        "long-headers" => Reward(RewardRoutes.Login, "{}", LongHeader(random)),
        _ => throw new ArgumentException($"unknown mix '{mix}': game, writes or long-headers"),
    };

    private static HttpRequestMessage Game(int device, long step)
    {
        var udid = Udid(device);
        long cycle = step / 12;
        return (step % 12) switch
        {
            0 => Reward(RewardRoutes.Login, $$"""{"device":"android","deviceidfa":"bench","appversion":"1.0.0","deviceudid":"{{udid}}","gamePackage":"{{Package}}"}""", udid),
            1 or 3 or 5 or 7 or 9 => Reward(RewardRoutes.LookAd, """{"currentPassedID":-1}""", udid),
            2 or 4 or 6 or 8 or 10 => Reward(RewardRoutes.Cash, "{}", udid),
            _ when cycle % 5 == 4 => Reward(RewardRoutes.CashTrigger,
                """{"cashNum":1,"aliPayAccount":"player@example.com","phoneNumber":"13812345678","realName":"张三"}""", udid),
            _ => Reward(RewardRoutes.CashRecord, "{}", udid),
        };
    }

    private static HttpRequestMessage Writes(int device, long step)
    {
        var udid = Udid(device);
        return (step % 3) switch
        {
            0 => Reward(RewardRoutes.LookAd, """{"currentPassedID":-1}""", udid),
            1 => Reward(RewardRoutes.Cash, "{}", udid),
            _ => Reward(RewardRoutes.GamePass, $$"""{"passedID":{{step / 3 + 1}}}""", udid),
        };
    }

    private static string Udid(int device) => $"bench-{device:D6}-0000-0000-0000-000000000000-1767225600000";

    private static string LongHeader(Random random)
    {
        var text = new char[8000];
        for (int i = 0; i < text.Length; i++)
        {
            text[i] = (char)('a' + random.Next(26));
        }
        return new string(text);
    }

    internal static HttpRequestMessage Reward(string route, string json, string udid)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, RewardRoutes.Address(RewardRoutes.Group, route))
        {
            Content = new ByteArrayContent(RewardFraming.Frame(Encoding.UTF8.GetBytes(json))),
        };
        request.Headers.TryAddWithoutValidation(RewardHeaders.GamePackage, Package);
        request.Headers.TryAddWithoutValidation(RewardHeaders.DeviceUdid, udid);
        return request;
    }
}
