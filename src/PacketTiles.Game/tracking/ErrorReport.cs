using System.Globalization;
using System.Text;
using PacketTiles.Game.Config;
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tracking;

/// <summary>
/// Posts every error the log reports, as a short text record with device details, at most one per
/// <see cref="messageUpdateSendInterval"/>: an error within the interval is dropped and moves the interval on.
/// </summary>
public sealed class ErrorReport : HttpReport, IDisposable
{
    readonly Lock _gate = new();
    readonly TimeProvider? _clock;
    bool _subscribed;
    // the log stream is the process's: a run beside this one logs into it too, and its errors are not ours
    GameRun? _run;

    /// <summary>Seconds between two reports.</summary>
    public float messageUpdateSendInterval = 0.1f;

    /// <summary>Local time of the last report or suppressed report.</summary>
    public DateTimeOffset lastPostTime = DateTimeOffset.MinValue;

    /// <summary>The fixed device block built by <see cref="Init"/>.</summary>
    public string userInfo = "";

    /// <summary>A reporter on the run's wall clock.</summary>
    public ErrorReport()
    {
    }

    /// <summary>A reporter on its own clock (tests).</summary>
    public ErrorReport(TimeProvider clock) => _clock = clock;

    TimeProvider Clock => _clock ?? GameRun.Current.Clock;

    /// <summary>The run's reporter, made and started on the run's error endpoint on first call; offline it sends nothing.</summary>
    public static ErrorReport GetInstance()
    {
        var slot = RunSlot<ErrorReport>.Current;
        lock (slot)
        {
            if (slot.Value != null) return slot.Value;
            var report = new ErrorReport();
            report.Init(GameRun.Current.Server.ErrorReportUrl ?? "");
            return slot.Value = report;
        }
    }

    public void Init(string severUrl)
    {
        this.severUrl = severUrl;
        lock (_gate)
        {
            _run = GameRun.IsActive ? GameRun.Current : null;
            if (!_subscribed) Log.MessageReceived += OnMessage;
            _subscribed = true;
        }
        Log.Info("错误日志汇报系统初始化");
        userInfo = "APPIdentifier:" + AppConfig.Instance.applicationID + "\nAppVersion:" + AppConfig.Instance.version +
                   "\nUDID:" + DeviceUtils.getDeviceUDID() + "\nIDFA:" + DeviceUtils.getDeviceIdfa();
    }

    /// <summary>Stops listening to the log; the run does it when it ends.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_subscribed) Log.MessageReceived -= OnMessage;
            _subscribed = false;
        }
    }

    public void Dispose() => Close();

    void OnMessage(string condition, string stackTrace, LogLevel type)
    {
        if (_run == null || _run.IsCurrent) CSLogErrorHandler(condition, stackTrace, type);
    }

    /// <summary>Errors (exceptions are logged as errors) go on to <see cref="AddError"/>; warnings and plain lines do not.</summary>
    public void CSLogErrorHandler(string condition, string stackTrace, LogLevel type)
    {
        if (type == LogLevel.Error) AddError(condition, stackTrace);
    }

    public void AddError(string condition, string stackTrace)
    {
        if (severUrl == "") return;
        string text;
        lock (_gate)
        {
            var now = Clock.GetLocalNow();
            // compared as a float, like the interval itself: 0.1f widened to double is a little above 0.1 s
            var tooSoon = (float)(now - lastPostTime).TotalSeconds < messageUpdateSendInterval;
            lastPostTime = now;
            if (tooSoon) return;
            text = userInfo + "\nTime:" + now.DateTime.ToString(CultureInfo.CurrentCulture) + "\nErrorCondition:" + condition +
                   "\nErrorStackTrace" + stackTrace + "\n";
        }
        Log.Info("错误日志汇报:" + text);
        HttpPost(severUrl, Encoding.UTF8.GetBytes(text), timeOut);
    }
}
