namespace PacketTiles.Game.Toolkit;

/// <summary>The platforms a build can be made for.</summary>
public enum ETypePlatform
{
    Android_FAT = 0,
    IOS = 1,
    Editor = 2,
    Android_x86 = 3,
    Android_Arm = 4,
    Amazon = 5,
    Samsung = 6,
}

/// <summary>What one platform's build is called and numbered.</summary>
public sealed class InfoPlatformBuild
{
    public ETypePlatform TypePlatform;
    public string ProductName = "";
    public string CompanyName = "";
    public string GameName = "";
    public string BundleIdentifier = "";
    public string Version = "";
    public int BundleVersionCode;
}

/// <summary>The build information placed in the content; the game's name and version come from its Android Arm entry.</summary>
public sealed class BuildManager : ManualSingletonComponent<BuildManager>
{
    public InfoPlatformBuild[] InfoBuilds = [];

    public InfoPlatformBuild? GetInfoPlatform() => Array.Find(InfoBuilds, b => b.TypePlatform == ETypePlatform.Android_Arm);

    public string GetGameName() => GetInfoPlatform()?.GameName ?? "Game Name";

    public string GetVersion() => GetInfoPlatform()?.Version ?? "Version";
}
