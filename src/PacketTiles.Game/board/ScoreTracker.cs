/*
 * Keeps the labels in step with the score through the Score setter, which stores only the best;
 * Awake must run first to publish the instance.
 */
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>The score and best score of the board screen; the best is stored the moment the score passes it.</summary>
public sealed class ScoreTracker : Component
{
    const string HighScoreKey = "HighScore";

    /// <summary>
    /// Writing this field directly skips the labels and the best-score check in Score.
    /// </summary>
    public int score;
    public Text ScoreText = null!;
    public Text HighScoreText = null!;

    public static ScoreTracker Instance
    {
        get => ScreenSlot<ScoreTracker>.Current.Value!;
        private set => ScreenSlot<ScoreTracker>.Current.Value = value;
    }

    public int Score
    {
        get => score;
        set
        {
            score = value;
            ScoreText.text = value.ToString();
            // Only a strictly higher score counts: with a best of 128, 128 returns here and 132 is
            // stored and shown.
            if (value <= PlayerPrefs.GetInt(HighScoreKey, 0)) return;
            PlayerPrefs.SetInt(HighScoreKey, value);
            HighScoreText.text = value.ToString();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        if (!PlayerPrefs.HasKey(HighScoreKey)) PlayerPrefs.SetInt(HighScoreKey, 0);
        ScoreText.text = "0";
        HighScoreText.text = PlayerPrefs.GetInt(HighScoreKey, 0).ToString();
    }
}
