namespace PacketTiles.Game.Platform.Ads;

/// <summary>The native-ad plug-in's listener: one call after every native load.</summary>
public interface INativeLoadListener
{
    void onNativeLoadOver(bool isSuccessed);
}
