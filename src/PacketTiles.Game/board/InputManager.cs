using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>Turns the arrow keys into moves while the game is playing; one key per frame.</summary>
public sealed class InputManager : Component
{
    static readonly (Key key, MoveDirection direction)[] Keys =
    [
        (Key.Right, MoveDirection.Right),
        (Key.Left, MoveDirection.Left),
        (Key.Up, MoveDirection.Up),
        (Key.Down, MoveDirection.Down),
    ];

    public GameManager gm = null!;

    protected override void Awake() => gm = FindObjectOfType<GameManager>()!;

    protected override void Update()
    {
        if (gm.State != GameState.Playing) return;
        foreach (var (key, direction) in Keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            gm.Move(direction);
            return;
        }
    }
}
