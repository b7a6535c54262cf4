namespace PacketTiles.Protocol;

/// <summary>
/// The routes of the reward server. A route is the last part of the request address and the type of the
/// message its reply becomes, so a reply is matched to its request by route alone.
/// </summary>
public static class RewardRoutes
{
    /// <summary>Where the server maps the routes; a reward server's base URL ends in it.</summary>
    public const string Group = "/reward";

    public const string Login = "login";
    public const string LookAd = "look/ad/v2";
    public const string Cash = "cash/v2";
    public const string GamePass = "game/pass/v2";
    public const string TurnTableTrigger = "turntable/trigger/v2";
    public const string CashTrigger = "cash/trigger/v2";
    public const string CashRecord = "cash/record/v2";

    /// <summary>The player's latest orders with their states, and the balance.</summary>
    public const string CashOrders = "cash/orders/v2";

    public static readonly IReadOnlyList<string> All = [Login, LookAd, Cash, GamePass, TurnTableTrigger, CashTrigger, CashRecord, CashOrders];

    /// <summary>The request address: the base URL, "/", the route.</summary>
    public static string Address(string baseUrl, string route) => baseUrl + "/" + route;
}
