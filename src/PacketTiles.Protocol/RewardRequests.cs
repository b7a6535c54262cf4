namespace PacketTiles.Protocol;

// The requests of the reward protocol as the server reads them: public fields, exact names, in the order the
// game writes them. An absent member keeps the default given here.
#pragma warning disable CA1051 // fields are the wire format

/// <summary>"login": the device facts of the installation.</summary>
public sealed class LoginRequest
{
    public string? device;
    public string? deviceidfa;
    public string? appversion;
    public string? deviceudid;
    public string? gamePackage;
}

/// <summary>"look/ad/v2": asks whether a packet is granted now.</summary>
public sealed class LookAdRequest
{
    public int currentPassedID = -1;
}

/// <summary>The body "{}" of "cash/v2", "turntable/trigger/v2", "cash/record/v2" and "cash/orders/v2".</summary>
public sealed class EmptyRequest;

/// <summary>"game/pass/v2".</summary>
public sealed class GamePassRequest
{
    public int passedID;
}

/// <summary>"cash/trigger/v2": the cash-out amount in yuan and the form as the player typed it.</summary>
public sealed class CashTriggerRequest
{
    public float cashNum;
    public string? aliPayAccount;
    public string? phoneNumber;
    public string? realName;
}
