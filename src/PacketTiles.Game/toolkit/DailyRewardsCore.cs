using System.Collections;
using System.Globalization;
using System.Text.Json;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>
/// A clock for daily rewards that the device's own clock cannot move: the time comes from a world-clock service,
/// retried a few times, and then runs on with the frames. As a singleton (the default) it is a persistent one.
/// </summary>
public abstract class DailyRewardsCore<T> : PersistentSingletonComponent<T> where T : DailyRewardsCore<T>
{
    public const string worldClockFMT = "yyyy-MM-dd'T'HH:mmzzz";

    sealed class Listeners
    {
        public Action<bool, string>? onInitialize;
    }

    /// <summary>Listeners of the end of an initialisation: whether it failed, and why; for the run.</summary>
    public static event Action<bool, string> onInitialize
    {
        add => GameRun.Current.State<Listeners>().onInitialize += value;
        remove => GameRun.Current.State<Listeners>().onInitialize -= value;
    }

    public bool isSingleton = true;
    /// <summary>The world-clock service's address, a setting.</summary>
    public string worldClockUrl = "";
    /// <summary>False takes the local clock without asking anybody.</summary>
    public bool useWorldClockApi = true;
    public int maxRetries = 3;
    public int connectrionRetries;
    public WorldClock? worldClock;
    public string errorMessage = "";
    public bool isErrorConnect;
    /// <summary>The clock, in the run's local time.</summary>
    public DateTime now;
    public bool isInitialized;

    protected override void Awake()
    {
        if (isSingleton) base.Awake();
        else Initialization();
    }

    protected override void Initialization() => StartCoroutine(InitializeDate());

    // the clock runs on with the frames, so it needs no further request
    protected override void Update()
    {
        if (isInitialized) now = now.AddSeconds(gameObject.world.Clock.unscaledDeltaTime);
    }

    protected static void RaiseInitialize(bool error, string message) =>
        GameRun.Current.State<Listeners>().onInitialize?.Invoke(error, message);

    /// <summary>Sets <see cref="now"/> from the world clock, or the local clock when that is switched off.</summary>
    public IEnumerator InitializeDate()
    {
        var local = GameRun.Current.Clock.GetLocalNow();
        if (!useWorldClockApi)
        {
            now = local.DateTime;
            isInitialized = true;
            yield break;
        }
        var request = ConfigRequest.Get(worldClockUrl, ZubUtils.RequestTimeout);
        yield return new WaitUntil(() => request.isDone);
        WorldClock? clock = null;
        var at = default(DateTime);
        var error = request.error.Length > 0 ? request.error : Read(request.text, out clock, out at);
        if (error.Length == 0)
        {
            worldClock = clock;
            now = at.AddSeconds(GameRun.Current.Clock.GetLocalNow().Second);
            Log.Info("World Clock Time: " + string.Format(CultureInfo.InvariantCulture, "{0:D4}/{1:D2}/{2:D2} {3:D2}:{4:D2}:{5:D2}",
                now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second));
            isInitialized = true;
            yield break;
        }
        if (connectrionRetries < maxRetries)
        {
            connectrionRetries++;
            LogRetry(connectrionRetries);
            yield return InitializeDate();
            yield break;
        }
        isErrorConnect = true;
        LogFailure(error);
        errorMessage = error;
    }

    protected virtual void LogRetry(int count) => Log.Error("Error Loading World Clock. Retrying connection " + count);

    protected virtual void LogFailure(string error) => Log.Error("Error Loading World Clock:" + error);

    /// <summary>
    /// Reads the service's answer into the run's local time; a reply that is not a world clock is a failure
    /// like no reply, with its reason.
    /// </summary>
    static string Read(string text, out WorldClock? clock, out DateTime at)
    {
        clock = null;
        at = default;
        try
        {
            clock = JsonSerializer.Deserialize<WorldClock>(text, GameJson.Options);
        }
        catch (JsonException e)
        {
            return "not a world clock: " + e.Message;
        }
        if (clock == null || !DateTimeOffset.TryParseExact(clock.currentDateTime, worldClockFMT, CultureInfo.InvariantCulture,
                DateTimeStyles.None, out var instant))
            return "not a world clock time: " + clock?.currentDateTime;
        at = TimeZoneInfo.ConvertTime(instant, GameRun.Current.Clock.LocalTimeZone).DateTime;
        return "";
    }
}
