/*
 * Swaps the process-wide console writers for in-memory ones and puts the earlier ones back on
 * Dispose, so captures must not overlap between parallel tests.
 */
namespace PacketTiles.Runtime.Tests.Logging;

/// <summary>Redirects the console's output and error streams while it is alive.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these still hold the writers from
    /// before the redirect.
    /// </summary>
    readonly TextWriter _out = Console.Out;
    readonly TextWriter _error = Console.Error;
    readonly StringWriter _capturedOut = new();
    readonly StringWriter _capturedError = new();

    public ConsoleCapture()
    {
        Console.SetOut(TextWriter.Synchronized(_capturedOut));
        Console.SetError(TextWriter.Synchronized(_capturedError));
    }

    public string Out => _capturedOut.ToString();
    public string Error => _capturedError.ToString();

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
    }
}
