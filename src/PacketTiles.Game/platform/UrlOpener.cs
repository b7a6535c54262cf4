using System.ComponentModel;
using System.Diagnostics;
using PacketTiles.Game.Foundation;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Platform;

/// <summary>
/// The system browser a phone would open an address in. The run's opener hands the address to the desktop's
/// own opener; tests put a recorder in its place, so no test ever opens an outside address.
/// </summary>
public static class UrlOpener
{
    sealed class OfRun
    {
        public Action<string>? open;
    }

    /// <summary>What opens an address in this run: the desktop opener unless replaced.</summary>
    public static Action<string> Current
    {
        get => GameRun.Current.State<OfRun>().open ?? DesktopUrlOpener.FromPath.Open;
        set => GameRun.Current.State<OfRun>().open = value;
    }
}

/// <summary>
/// Opens an address with <c>xdg-open</c> from the given search path, as one argument and without a shell;
/// where there is no such program, logs the address instead.
/// </summary>
public sealed class DesktopUrlOpener(string? searchPath)
{
    const string Program = "xdg-open";

    public static DesktopUrlOpener FromPath => new(Environment.GetEnvironmentVariable("PATH"));

    public void Open(string url)
    {
        var program = Find();
        if (program == null)
        {
            Log.Info("OpenURL: " + url);
            return;
        }
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            // not waited for: the browser outlives the request, and the runtime reaps the child
            using var _ = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            Log.Warning("OpenURL: " + Program + " could not start (" + e.Message + "): " + url);
        }
    }

    string? Find()
    {
        foreach (var folder in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, Program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
