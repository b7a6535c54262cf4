using System.Collections;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Toolkit;

/// <summary>
/// The daily-rewards clock of the run: it tells <see cref="DailyRewardsCore{T}.onInitialize"/> how the world
/// clock came out, keeps the minute it read, and after a failure tries again every 120 seconds.
/// </summary>
public sealed class DailyRewardsManager : DailyRewardsCore<DailyRewardsManager>
{
    const float ReconnectSeconds = 120f;

    protected override void Initialization()
    {
        onInitialize += OnInitialize;
        connectrionRetries = 0;
        StartCoroutine(InitializeAndTell());
    }

    protected override void OnDestroy() => onInitialize -= OnInitialize;

    IEnumerator InitializeAndTell()
    {
        yield return InitializeDate();
        if (isErrorConnect)
        {
            RaiseInitialize(true, errorMessage);
            yield break;
        }
        now = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, now.Kind);
        RaiseInitialize(false, "");
    }

    void OnInitialize(bool error, string message)
    {
        if (error) StartCoroutine(Reconnect());
    }

    IEnumerator Reconnect()
    {
        yield return new WaitForSeconds(ReconnectSeconds);
        StopAllCoroutines();
        connectrionRetries = 0;
        // the failure of the last attempt is over; left set, it would count a later success as a failure
        isErrorConnect = false;
        errorMessage = "";
        StartCoroutine(InitializeAndTell());
    }

    protected override void LogRetry(int count) =>
        Log.Info("<color=red>Error Loading World Clock. Retrying connection " + count + "</color>");

    protected override void LogFailure(string error) => Log.Info("<color=red>Error Loading World Clock:" + error + "</color>");
}
