using PacketTiles.Server.Hosting;
using PacketTiles.Tests.Shared;

namespace PacketTiles.Server.Tests;

// endpoints, the console and storage meet only in the composition root
public class NamespaceCycleTests
{
    [Fact]
    public void Namespaces_use_each_other_in_one_direction()
    {
        var cycles = NamespaceGraph.Read(typeof(ServerApp).Assembly.Location, "PacketTiles.Server").Cycles();
        Assert.True(cycles.Count == 0, string.Join("\n", cycles));
    }
}
