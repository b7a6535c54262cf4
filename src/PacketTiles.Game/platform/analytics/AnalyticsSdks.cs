using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Platform.Analytics;

/// <summary>
/// The analytics stand-ins of the run, as a phone would have one of each SDK, each writing its file under the
/// run's data folder. A new run starts fresh ones, empty in memory.
/// </summary>
public static class AnalyticsSdks
{
    static Set Current => GameRun.Current.State<Set>();

    public static TalkingData TalkingData => Current.TalkingData;
    public static TrackingIO TrackingIO => Current.TrackingIO;
    public static AppsFlyer AppsFlyer => Current.AppsFlyer;
    public static Umeng Umeng => Current.Umeng;
    public static FirebasePlugin Firebase => Current.Firebase;

    /// <summary>All five, in the order above.</summary>
    public static IReadOnlyList<AnalyticsService> All => Current.All;

    sealed class Set
    {
        readonly string _folder = GameRun.Current.DataDir;

        public Set()
        {
            TalkingData = new(_folder);
            TrackingIO = new(_folder);
            AppsFlyer = new(_folder);
            Umeng = new(_folder);
            Firebase = new(_folder);
        }

        public TalkingData TalkingData { get; }
        public TrackingIO TrackingIO { get; }
        public AppsFlyer AppsFlyer { get; }
        public Umeng Umeng { get; }
        public FirebasePlugin Firebase { get; }
        public IReadOnlyList<AnalyticsService> All => [TalkingData, TrackingIO, AppsFlyer, Umeng, Firebase];
    }
}
