/*
 * Answers every IGameConfig question straight from a public field, so an instance nobody has
 * filled in reports label "UserA", interval 30 and no preloading.
 */
using PacketTiles.Protocol.Config;

namespace PacketTiles.Game.Config;

/// <summary>A minimal configuration record that the loader can carry instead of <see cref="GameConfig"/>.</summary>
public class DefaultGameConfig : IGameConfig
{
    public string userLabel = "UserA";
    /// <summary>
    /// As a group's first variant, a ratio of 100 takes every draw below 100.
    /// </summary>
    public int labelRatio = 100;
    public int adLoadInterval = 30;
    public bool preloadAdBeforeShow;
    public bool preloadAdAfterClose;
    public bool preloadBeforeCheck;

    public string getUserLabel() => userLabel;
    public int getLabelRatio() => labelRatio;
    public int getAdLoadInterval() => adLoadInterval;
    public bool shouldPreloadAdBeforeShow() => preloadAdBeforeShow;
    public bool shouldPreloadAdAfterClose() => preloadAdAfterClose;
    public bool shouldPreLoadBeforeCheck() => preloadBeforeCheck;
}
