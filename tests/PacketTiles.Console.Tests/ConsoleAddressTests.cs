/*
 * Starts a server on a fresh SQLite database with the operator file absent, readable by others, or
 * owner-only, and checks the console address and the operator's sign-in together. xUnit builds a
 * new instance for each case, so no file or account carries over.
 */
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Console.Tests;

/// <summary>A hosted server names its console only when an operator can sign in, set from an owner-only file.</summary>
public sealed class ConsoleAddressTests : IAsyncLifetime
{
    private readonly SqliteDatabase _database = new();

    public Task InitializeAsync() => _database.InitializeAsync();

    public Task DisposeAsync() => _database.DisposeAsync();

    [Theory]
    [InlineData(null, false)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, false)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite, true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_console_address_is_given_once_an_owner_only_file_sets_an_operator(UnixFileMode? mode, bool named)
    {
        // A null mode stands for no file at all. Otherwise the name and password lines are written
        // and the mode set before the server starts, so that startup finds the file in its final
        // state.
        if (mode is { } fileMode)
        {
            var path = Path.Combine(_database.DataDir, ConsoleOperatorSetting.FileName);
            await File.WriteAllTextAsync(path, "frank\nfrank's password\n");
            File.SetUnixFileMode(path, fileMode);
        }
        await using var server = await TestServers.StartAsync(_database, _database.DataDir, new TestClock(), TestServers.Settings());
        Assert.Equal(named ? server.BaseUrl + "/console/" : null, server.ConsoleUrl);
        var operators = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<Operators>(server.Services);
        // A refused file must leave no usable account behind, not merely hide the address.
        Assert.Equal(named, await operators.VerifyAsync("frank", "frank's password", default));
    }
}
