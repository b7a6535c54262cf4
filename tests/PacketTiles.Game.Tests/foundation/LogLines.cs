using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Foundation;

/// <summary>The log lines an action writes on the test's own thread; tests running beside it log too.</summary>
public static class LogLines
{
    public static List<string> Of(Action action)
    {
        var lines = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        void Collect(string text, string stackTrace, LogLevel level)
        {
            if (Environment.CurrentManagedThreadId == thread)
                lines.Add(text);
        }

        Log.MessageReceived += Collect;
        try
        {
            action();
        }
        finally
        {
            Log.MessageReceived -= Collect;
        }
        return lines;
    }
}
