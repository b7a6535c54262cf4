using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.RedPacket;
using PacketTiles.Game.Toolkit;
using PacketTiles.Protocol.Config;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>
/// The board controller of the board screen: the board (GameManager.Board.cs), moves (GameManager.Moves.cs),
/// the game's start, save and end (GameManager.Flow.cs) and the screen's buttons (GameManager.Buttons.cs).
/// The layout sets its fields before it wakes.
/// </summary>
public sealed partial class GameManager : GuardedSingletonComponent<GameManager>
{
    public Prefab item = null!;
    public int maxCol = 4;
    public int maxRow = 4;
    public List<blockBgItem> allTileBgList = new();
    public List<blockBgItem> emptyTileBgList = new();
    public List<tileBlockItem> allTile = new();
    public Transform BlocksFather = null!;
    public Transform tileBgFather = null!;

    public GameState State = GameState.Playing;
    public bool canContinueSwipe;

    public Text GameOverScoreText = null!;
    public Text PauseScoreText = null!;
    public GameObject GameOverPanel = null!;
    public Image iconStarsImage = null!;
    public GameObject mainPanel = null!;
    public GameObject settingPanel = null!;
    public List<Image> soundImages = new();
    public List<Image> musicImages = new();
    public const string saveFlag = "blockIndexAndNumber";
    public Text GameOverScoreDesText = null!;
    public int redCount;

    static AudioManager? Audio => AudioManager.instance;

    static GameConfig Config => ConfigManager<GameConfig>.Instance.GetConfig();

    protected override void Start()
    {
        Audio?.GetSfx(soundImages);
        Audio?.GetMusic(musicImages);
        Audio?.PlayMusic("bg3", true);
        StartInit();

        var restored = false;
        if (PlayerPrefs.GetInt(RestartKey, 0) == 1)
        {
            PlayerPrefs.SetInt(RestartKey, 0);
            PlayGame();
            if (Config.openCashRed) RedPacketManager.Instance.Show();
        }
        else if (PlayerPrefs.GetInt("score", 0) <= 0)
        {
            // play never makes a score below 0: such a save is damaged
            if (PlayerPrefs.GetInt("score", 0) < 0) Log.Warning("存档分数超出范围，开始新游戏：" + PlayerPrefs.GetInt("score", 0));
            Log.Info("重开");
            PlayGame();
        }
        else
        {
            Log.Info("继续");
            restored = Continue();
        }
        // a save that could not be restored starts a new game, and a new game starts from 0
        ScoreTracker.Instance.Score = restored ? PlayerPrefs.GetInt("score", 0) : 0;
    }
}
