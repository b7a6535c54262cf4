using PacketTiles.Game.Board;
using PacketTiles.Game.Hosting;
using PacketTiles.Game.Platform.Ads;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;

namespace PacketTiles.Client.Bench;

/// <summary>
/// The game on its board screen, offline, on any backend, fed arrow keys through the game's own
/// <see cref="ScriptedInput"/>: a new move starts in the first frame the last one has ended.
/// </summary>
sealed class BoardRun : IDisposable
{
    // round the board, so that moves keep finding something to slide for a long game
    static readonly Key[] Keys = [Key.Left, Key.Down, Key.Right, Key.Down];

    readonly ScriptedInput _input;
    readonly GameApp _app;
    readonly GameManager _board;
    readonly Action _step;
    int _nextKey;

    public BoardRun(IBackend backend, string dataDir, int seed)
    {
        _input = new ScriptedInput(backend);
        _app = GameApp.Create(_input, new GameOptions { DataDir = dataDir, Seed = seed, Quiet = true, Offline = true }, out var error)
               ?? throw new InvalidOperationException(error);
        // no ad comes over the board (the splash, an interstitial after moves): the board alone is measured
        AdNetwork.Current.FillRate = 0;
        _app.Start();
        _app.Step();
        _board = _app.World.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no board screen");
        _step = _app.World.Step;
    }

    public int Moves { get; private set; }

    /// <summary>Frames with no input (after <see cref="Settle"/>, a board at rest).</summary>
    public FrameSample Rest(int frames)
    {
        var sample = new FrameSample();
        for (var i = 0; i < frames; i++) sample.Measure(_step);
        return sample;
    }

    /// <summary>Frames with no input while a red packet waits: its icon shakes for as long as it waits.</summary>
    public FrameSample PacketWaiting(int frames)
    {
        var packets = RedPacketManager.Instance;
        packets.Show();
        packets.getAD.SetActive(true);
        packets.getADAnim.Play();
        try
        {
            return Rest(frames);
        }
        finally
        {
            packets.getADAnim.Pause();
            packets.Hide();
        }
    }

    /// <summary>Frames of back-to-back moves.</summary>
    public FrameSample Moving(int frames)
    {
        var sample = new FrameSample();
        for (var i = 0; i < frames; i++)
        {
            PressWhenReady();
            sample.Measure(_step);
        }
        return sample;
    }

    /// <summary>Frames of back-to-back moves until <paramref name="moves"/> more have started and ended.</summary>
    public FrameSample MovingFor(int moves)
    {
        Settle();
        var sample = new FrameSample();
        var until = Moves + moves;
        while (Moves < until || _board.State != GameState.Playing)
        {
            PressWhenReady();
            sample.Measure(_step);
        }
        return sample;
    }

    void PressWhenReady()
    {
        if (_board.State != GameState.Playing) return;
        _input.PressKey(Keys[_nextKey++ % Keys.Length]);
        Moves++;
    }

    /// <summary>Lets the last move's tweens (slides, the new tile growing in) end, within a second.</summary>
    public void Settle() => _app.RunFor(1f);

    public void Dispose() => _app.Dispose();
}
