using Prometheus;

namespace PacketTiles.Server.Metrics;

/// <summary>The red-packet economy as it happens: grants, opens and cash-outs, counted once their change is stored.</summary>
internal sealed class RewardMetrics(MetricsRegistry metrics)
{
    private readonly Counter _grants = metrics.Counter("packettiles_packets_granted_total", "Red packets granted.");

    private readonly Counter _opens = metrics.Counter("packettiles_packets_opened_total", "Red packets opened.");

    private readonly Counter _cashOuts = metrics.Counter("packettiles_cashouts_total",
        "Cash-out requests by outcome (payee_refused: the form named another payee than the bound one).", "outcome");

    public void Granted() => _grants.Inc();

    public void Opened() => _opens.Inc();

    public void CashOut(string outcome) => _cashOuts.WithLabels(outcome).Inc();
}
