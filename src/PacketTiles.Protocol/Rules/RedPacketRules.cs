namespace PacketTiles.Protocol.Rules;

/// <summary>The client's money rules: when opening costs a video, when a cash-out may be asked, which balance a reply leaves.</summary>
public static class RedPacketRules
{
    /// <summary>Balances up to this many yuan open packets without a rewarded video.</summary>
    public const float FreeOpenBalance = 0.5f;

    /// <summary>Whether opening a packet with this stored balance asks for a rewarded video first.</summary>
    public static bool OpenNeedsVideo(float balance) => balance > FreeOpenBalance;

    /// <summary>Whether the cash-out button opens the form: the balance must exceed the amount; equal is not enough.</summary>
    public static bool MayCashOut(float balance, int canGetCashLimit) => balance > canGetCashLimit;

    /// <summary>
    /// Whether a reply's balance replaces the stored one: zero or less (a reply without a balance) keeps it, and so
    /// does an amount too large for a float, which would be stored as infinity.
    /// </summary>
    public static bool SetsBalance(float replied) => replied > 0 && float.IsFinite(replied);

    /// <summary>The cash-out amount a configuration's <c>getCashLimit</c> offers: whole yuan above 0 (the server pays whole yuan, the layer counts them in an int), else none.</summary>
    public static int? CashOutAmount(float getCashLimit) =>
        getCashLimit is >= 1 and < int.MaxValue && getCashLimit == MathF.Floor(getCashLimit) ? (int)getCashLimit : null;
}
