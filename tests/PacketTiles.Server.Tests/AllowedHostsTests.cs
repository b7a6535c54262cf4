/*
 * Pins the host list that AllowedHosts.Of builds from listening URLs and an optional public base
 * address. Named hosts are compared as one exact string, so order, brackets and missing ports all
 * count, and a host listening on two ports appears once.
 */
using PacketTiles.Server.Policies;

namespace PacketTiles.Server.Tests;

public sealed class AllowedHostsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5317", null, "127.0.0.1;localhost;[::1]")]
    [InlineData("http://192.0.2.7:80;https://192.0.2.7:443", "https://game.example.com/", "192.0.2.7;game.example.com")]
    [InlineData("http://[::1]:5317", null, "127.0.0.1;localhost;[::1]")]
    [InlineData("http://[2001:db8::1]:5317", null, "[2001:db8::1]")]
    [InlineData("http://game.example.com:8080", null, "game.example.com")]
    public void The_allowed_hosts_are_the_listening_names_and_the_public_base(string urls, string? publicBase, string expected) =>
        Assert.Equal(expected, AllowedHosts.Of([urls], publicBase));

    [Theory]
    [InlineData("http://0.0.0.0:5317")]
    [InlineData("http://+:5317")]
    [InlineData("http://[::]:5317")]
    public void Listening_on_every_interface_allows_this_machines_names(string url)
    {
        // The machine's own name differs from run to run, so wildcard listeners are checked by
        // membership.
        var hosts = AllowedHosts.Of([url], null).Split(';');
        Assert.Contains("localhost", hosts);
        Assert.Contains(System.Net.Dns.GetHostName(), hosts);
        Assert.DoesNotContain("*", hosts);
    }
}
