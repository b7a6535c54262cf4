/*
 * Starts, restores, saves and ends a game. The controller's Start picks PlayGame or Continue, and
 * both go through ShowBoard, which sets State to Playing. Settle calls Save after each move that
 * changed the board, running GameOver first when no move is left. PlayerPrefs carries the board
 * text and the score to the next start.
 */
using System.Collections;
using System.Numerics;
using PacketTiles.Game.Config;
using PacketTiles.Game.RedPacket;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Board;

/// <summary>A game from start to end: new game, continued game, save and game over.</summary>
public sealed partial class GameManager
{
    const float StarFillSeconds = 1.5f;

    public void PlayGame()
    {
        ShowBoard();
        CreateItem(true, false);
        CreateItem(true, false);
    }

    /// <summary>Rebuilds the saved board; a save that cannot be read starts a new game instead (false).</summary>
    public bool Continue()
    {
        var text = PlayerPrefs.GetString(saveFlag, "");
        if (!SavedBoard.TryParse(text, allTileBgList.Count, out var entries))
        {
            Log.Warning("存档无法读取，开始新游戏：" + text);
            PlayGame();
            return false;
        }
        // The number travels as a float, which stays exact because TryParse lets through powers of
        // two only.
        foreach (var (index, number) in entries) CreatItem(new Vector2(index, number));
        ShowBoard();
        return true;
    }

    void ShowBoard()
    {
        Audio?.StopMusic();
        settingPanel.SetActive(false);
        mainPanel.SetActive(true);
        State = GameState.Playing;
    }

    public void Save()
    {
        var text = SavedBoard.Format(allTile);
        PlayerPrefs.SetString(saveFlag, text);
        Log.Warning("存档" + text);
        PlayerPrefs.SetInt("score", ScoreTracker.Instance.score);
    }

    public void GameOver()
    {
        Audio?.PlaySfx("GameOver", true);
        State = GameState.GameOver;
        var score = ScoreTracker.Instance.score;
        GameOverScoreText.text = score.ToString();
        GameOverPanel.SetActive(true);
        RedPacketManager.Instance.Hide();
        StartCoroutine(FillStars());
        // The Score setter has already stored a new best, so a record shows up here as equality,
        // and so does a tie.
        GameOverScoreDesText.text = Lang.Instance.translate(score < PlayerPrefs.GetInt("HighScore", 0) ? "分数" : "新纪录");
        // Reset after the score is shown and compared. Settle saves next, so the stored score is 0
        // and the next Start begins a new game.
        ScoreTracker.Instance.Score = 0;
    }

    public void RedCountCalculate()
    {
        redCount = PlayerPrefs.GetInt("redCount", 0) + 1;
        PlayerPrefs.SetInt("redCount", redCount);
        PlayerPrefs.Save();
    }

    // real time, so a paused or slowed game clock still fills the stars
    IEnumerator FillStars()
    {
        var elapsed = 0f;
        iconStarsImage.fillAmount = 0f;
        while (elapsed < StarFillSeconds)
        {
            yield return null;
            elapsed += Time.unscaledDeltaTime;
            iconStarsImage.fillAmount = elapsed / StarFillSeconds;
        }
        // The last frame can overshoot, for example 1.53 / 1.5 = 1.02, so the fill ends on exactly
        // 1.
        iconStarsImage.fillAmount = 1f;
    }
}
