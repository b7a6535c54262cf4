namespace PacketTiles.Protocol.Config;

/// <summary>What the configuration loader and the ad facade read from a configuration variant.</summary>
public interface IGameConfig
{
    string getUserLabel();
    int getLabelRatio();
    int getAdLoadInterval();
    bool shouldPreloadAdBeforeShow();
    bool shouldPreloadAdAfterClose();
    bool shouldPreLoadBeforeCheck();
}
