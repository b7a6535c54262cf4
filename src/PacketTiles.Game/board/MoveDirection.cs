/*
 * Names a move's edge: Left and Up step toward index 0.
 */
namespace PacketTiles.Game.Board;

public enum MoveDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
