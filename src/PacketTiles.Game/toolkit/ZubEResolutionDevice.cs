namespace PacketTiles.Game.Toolkit;

/// <summary>The screen class the core manager derives from the window's width-to-height ratio.</summary>
public enum ZubEResolutionDevice
{
    None = 0,
    iPhoneX_1125_2436 = 1,
    iPhoneXR_828_1792 = 2,
    iPhoneXSMax_1242_2688 = 3,
    iPhone7_Plus_5_5_1242_2208 = 4,
    iPadPro_12_9_2048_2732 = 5,
    Resolution_480_800 = 6,
    Resolution_640_1136 = 7,
    Resolution_800_1280 = 8,
}

/// <summary>The orientation a scene is laid out for.</summary>
public enum ZubTypeScene
{
    Portrait = 0,
    Landscape = 1,
}
