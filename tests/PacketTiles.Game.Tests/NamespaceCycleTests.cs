using PacketTiles.Game.Hosting;
using PacketTiles.Runtime;
using PacketTiles.Tests.Shared;

namespace PacketTiles.Game.Tests;

// the board, configuration, red packets, ads, tracking and toolkit meet only in the hosting
public class NamespaceCycleTests
{
    [Theory]
    [InlineData(typeof(GameApp), "PacketTiles.Game")]
    [InlineData(typeof(World), "PacketTiles.Runtime")]
    public void Namespaces_use_each_other_in_one_direction(Type inAssembly, string prefix)
    {
        var cycles = NamespaceGraph.Read(inAssembly.Assembly.Location, prefix).Cycles();
        Assert.True(cycles.Count == 0, string.Join("\n", cycles));
    }
}
