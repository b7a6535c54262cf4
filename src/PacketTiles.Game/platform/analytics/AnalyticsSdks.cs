namespace PacketTiles.Game.Platform.Analytics;

/// <summary>
/// The analytics stand-ins of this process, as a phone would have one of each SDK. Their files go to
/// <see cref="DataFolder"/>: hosting sets it to the game's data folder at start-up (before the tracking
/// starts); unset, they follow <see cref="DeviceInfo.DataFolder"/>.
/// </summary>
public static class AnalyticsSdks
{
    static volatile Set _current = new(null);

    /// <summary>The folder that holds <c>analytics/</c>; setting it starts fresh stand-ins (empty in memory) there.</summary>
    public static string? DataFolder
    {
        get => _current.Folder;
        set => _current = new Set(value);
    }

    public static TalkingData TalkingData => _current.TalkingData;
    public static TrackingIO TrackingIO => _current.TrackingIO;
    public static AppsFlyer AppsFlyer => _current.AppsFlyer;
    public static Umeng Umeng => _current.Umeng;
    public static FirebasePlugin Firebase => _current.Firebase;

    /// <summary>All five, in the order above.</summary>
    public static IReadOnlyList<AnalyticsService> All => _current.All;

    sealed class Set(string? folder)
    {
        public string? Folder { get; } = folder;
        public TalkingData TalkingData { get; } = new(folder);
        public TrackingIO TrackingIO { get; } = new(folder);
        public AppsFlyer AppsFlyer { get; } = new(folder);
        public Umeng Umeng { get; } = new(folder);
        public FirebasePlugin Firebase { get; } = new(folder);
        public IReadOnlyList<AnalyticsService> All => [TalkingData, TrackingIO, AppsFlyer, Umeng, Firebase];
    }
}
