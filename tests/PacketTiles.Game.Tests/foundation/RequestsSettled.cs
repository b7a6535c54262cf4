using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Foundation;

public static class RequestsSettled
{
    /// <summary>
    /// Waits until every request of the run is done (10 s at most). A request counts from the moment it is made on
    /// the calling thread until its reply is handled, so after this whatever the run sent has arrived: a check that
    /// nothing arrived needs no fixed wait.
    /// </summary>
    public static async Task Settled(this RequestsInFlight requests)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (requests.Count > 0)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("requests still in flight: " + string.Join(", ", requests.Describe()));
            await Task.Delay(5);
        }
    }
}
