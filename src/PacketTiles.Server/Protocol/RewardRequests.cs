namespace PacketTiles.Server.Protocol;

// The request records of the reward protocol, as the game sends them: public fields, exact names.
#pragma warning disable CA1051 // fields are the wire format

internal sealed class CGLogin
{
    public string? device;
    public string? deviceidfa;
    public string? appversion;
    public string? deviceudid;
    public string? gamePackage;
}

internal sealed class CGLookAd
{
    public int currentPassedID = -1;
}

internal sealed class CGEmpty;

internal sealed class CGGamePass
{
    public int passedID;
}

internal sealed class CGCashTrigger
{
    public float cashNum;
    public string? aliPayAccount;
    public string? phoneNumber;
    public string? realName;
}
