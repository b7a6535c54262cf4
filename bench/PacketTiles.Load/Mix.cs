namespace PacketTiles.Load;

/// <summary>One request of a device's script.</summary>
internal enum Step
{
    Login,
    LookAd,
    Open,
    CashRecord,
    FirstLevel,
    SecondLevel,
    LongHeaders,
}

/// <summary>Which devices a mix's requests speak for.</summary>
internal enum Devices
{
    /// <summary>Any of the <c>--devices</c> players the prepare mix made, one request at a time.</summary>
    Pool,

    /// <summary>Devices not seen yet, numbered from <c>--first-device</c>; each plays the script once, in order.</summary>
    New,

    /// <summary>The pool's devices, each playing the script once, in order; the run ends when all have.</summary>
    MakePool,
}

/// <summary>
/// What a mix sends: each device plays the script's steps in order. The server keeps a grant interval longer than
/// its run, so what a step does follows from the script:
/// <list type="bullet">
/// <item>prepare: makes the pool: each device logs in, is granted a packet and opens it;</item>
/// <item>reads: the pool's look-ads (inside the grant interval: refused) and cash records (none yet): nothing changes;</item>
/// <item>logins: the pool's players starting the game again;</item>
/// <item>game: a new player's session: login, look-ad (granted), open, then look-ads inside the interval and the cash
/// record, as the game sends them while the player merges on;</item>
/// <item>writes: every request changes something: a new device's look-ad (made and granted), open, two new levels;</item>
/// <item>long-headers: logins with a unique 8,000-character device header each, as an attacker sends them.</item>
/// </list>
/// </summary>
internal sealed record Mix(string Name, Step[] Script, Devices Devices)
{
    public static Mix Named(string name) => name switch
    {
        "prepare" => new(name, [Step.Login, Step.LookAd, Step.Open], Devices.MakePool),
        "reads" => new(name, [Step.LookAd, Step.CashRecord], Devices.Pool),
        "logins" => new(name, [Step.Login], Devices.Pool),
        "game" => new(name, [Step.Login, Step.LookAd, Step.Open, Step.LookAd, Step.CashRecord, Step.LookAd, Step.LookAd, Step.CashRecord], Devices.New),
        "writes" => new(name, [Step.LookAd, Step.Open, Step.FirstLevel, Step.SecondLevel], Devices.New),
        "long-headers" => new(name, [Step.LongHeaders], Devices.Pool),
        _ => throw new ArgumentException($"unknown mix '{name}': prepare, reads, logins, game, writes or long-headers"),
    };

    /// <summary>The answers the mix expects: the abuse mix is refused by design.</summary>
    public bool Succeeded(int status) => Script is [Step.LongHeaders] ? status is 400 or 429 : status is 200 or 204;
}
