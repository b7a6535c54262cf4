namespace PacketTiles.Game.Board;

public enum GameState
{
    /// <summary>Input is accepted.</summary>
    Playing = 0,
    GameOver = 1,
    /// <summary>A move is being animated; input is ignored.</summary>
    WaitingForMoveToEnd = 2,
}
