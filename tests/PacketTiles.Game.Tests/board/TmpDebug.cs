/*
 * Plays the same seeded board and drag twice in one process and prints tiles, log lines and stored
 * score, so the two runs can be compared by eye; it asserts nothing.
 */
using PacketTiles.Runtime;
using Xunit.Abstractions;
namespace PacketTiles.Game.Tests.Board;
public class TmpDebug(ITestOutputHelper o)
{
    [Fact]
    public void Two()
    {
        for (var i = 0; i < 2; i++)
        {
            var lines = new List<string>();
            Action<string,string,LogLevel> h = (t, s, l) => lines.Add(l + ":" + t);
            // Attached before the session starts so that start-up messages are caught too; a score
            // of -1 means none is stored.
            Log.MessageReceived += h;
            using var game = BoardSession.Start(board: "5,2", score: 10);
            o.WriteLine($"run {i} start: " + string.Join(" ", game.Tiles) + " | " + string.Join(" / ", lines) + " score=" + PlayerPrefs.GetInt("score", -1));
            game.Drag(new System.Numerics.Vector2(270, 480), new System.Numerics.Vector2(30, -30), 0.2f);
            game.Settle();
            o.WriteLine($"run {i}: " + string.Join(" ", game.Tiles) + " | " + string.Join(" / ", lines) + " score=" + PlayerPrefs.GetInt("score", -1));
            Log.MessageReceived -= h;
        }
    }
}
