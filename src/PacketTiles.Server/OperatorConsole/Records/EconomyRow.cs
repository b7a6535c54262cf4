namespace PacketTiles.Server.OperatorConsole.Records;

/// <summary>One figure as the economy page shows it: its name, its value in each live window, and the simulation's.</summary>
public sealed record EconomyRow(string Figure, IReadOnlyList<string> Live, string Simulated);
