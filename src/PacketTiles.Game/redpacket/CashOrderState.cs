using PacketTiles.Protocol;

namespace PacketTiles.Game.RedPacket;

/// <summary>Where a cash-out order stands, as the player follows it; the layout gives each its colour in this order.</summary>
public enum CashOrderState
{
    PendingReview,
    Approved,
    Paid,
    Rejected,
    /// <summary>A status this game does not know; shown as the server wrote it.</summary>
    Other,
}

public static class CashOrderStates
{
    /// <summary>The state of an order: a paid order is an approved one with its paid mark.</summary>
    public static CashOrderState Of(GCCashOrder order) => order.status switch
    {
        CashOrderStatus.PendingReview => CashOrderState.PendingReview,
        CashOrderStatus.Approved => order.paid ? CashOrderState.Paid : CashOrderState.Approved,
        CashOrderStatus.Rejected => CashOrderState.Rejected,
        _ => CashOrderState.Other,
    };
}
