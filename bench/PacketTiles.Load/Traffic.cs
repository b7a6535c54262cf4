using System.Text;
using PacketTiles.Protocol;

namespace PacketTiles.Load;

/// <summary>The request of one step for one device, as the game sends it (JSON, four zero bytes, the two headers, no Content-Type).</summary>
internal static class Traffic
{
    public const string Package = "com.mivo.packettiles";

    public static string Route(Step step) => step switch
    {
        Step.Login or Step.LongHeaders => RewardRoutes.Login,
        Step.LookAd => RewardRoutes.LookAd,
        Step.Open => RewardRoutes.Cash,
        Step.CashRecord => RewardRoutes.CashRecord,
        Step.FirstLevel or Step.SecondLevel => RewardRoutes.GamePass,
        _ => throw new ArgumentOutOfRangeException(nameof(step)),
    };

    public static HttpRequestMessage Request(Step step, long device, Random random)
    {
        if (step == Step.LongHeaders)
        {
            return Reward(Route(step), "{}", LongHeader(random));
        }
        var udid = Udid(device);
        return Reward(Route(step), step switch
        {
            Step.Login => $$"""{"device":"android","deviceidfa":"bench","appversion":"1.0.0","deviceudid":"{{udid}}","gamePackage":"{{Package}}"}""",
            Step.LookAd => """{"currentPassedID":-1}""",
            Step.FirstLevel => """{"passedID":1}""",
            Step.SecondLevel => """{"passedID":2}""",
            _ => "{}",
        }, udid);
    }

    public static string Udid(long device) => $"bench-{device:D7}-0000-0000-0000-000000000000-1767225600000";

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
