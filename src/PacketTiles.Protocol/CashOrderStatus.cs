namespace PacketTiles.Protocol;

/// <summary>
/// The review states of a cash-out order, as the server keeps them and the order list carries them. A paid order
/// is an approved one with its paid mark; a rejected order's amount has gone back to the balance.
/// </summary>
public static class CashOrderStatus
{
    public const string PendingReview = "pending review";
    public const string Approved = "approved";
    public const string Rejected = "rejected";
}
