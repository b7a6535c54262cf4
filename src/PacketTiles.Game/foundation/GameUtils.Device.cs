using PacketTiles.Runtime;

namespace PacketTiles.Game.Foundation;

public static partial class GameUtils
{
    /// <summary>Preference key of the installation identifier.</summary>
    public const string CommonUtils_UDID = "__CommonUtils_UDID___";

    /// <summary>
    /// The installation identifier: made once as a random UUID followed by "-" and the time of making,
    /// then kept in the preference store.
    /// </summary>
    public static string GetUDID()
    {
        if (PlayerPrefs.HasKey(CommonUtils_UDID))
            return PlayerPrefs.GetString(CommonUtils_UDID);
        var udid = Guid.NewGuid().ToString("D") + "-" + CurrentTimeMillis();
        PlayerPrefs.SetString(CommonUtils_UDID, udid);
        return udid;
    }

    /// <summary>The stored label of this user's configuration variant; empty before one is chosen.</summary>
    public static string GetUserLabel() => PlayerPrefs.GetString("userLabel", "");

    // no world runs before start-up (and in pure tests), so there is no screen to measure yet
    public static float screenBoundsWidth() => World.Current?.Backend.ScreenSize.X ?? 0f;

    public static float screenBoundsHeight() => World.Current?.Backend.ScreenSize.Y ?? 0f;
}
