/*
 * Runs the operators command in-process against a temporary data folder and confirms the result by
 * starting a server on that folder and verifying passwords. The command and the server must not
 * hold the folder at the same time, so the tests control when each one runs. The exit codes
 * checked are 0 for a change made, 1 for one that was refused and 2 for a malformed command.
 */
using PacketTiles.Server.Hosting;
using PacketTiles.Server.OperatorConsole;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Console.Tests;

/// <summary>Operator accounts from the server's command line, on the database a run with the same options opens.</summary>
public sealed class OperatorCommandTests : IAsyncLifetime
{
    private readonly SqliteDatabase _database = new();

    public Task InitializeAsync() => _database.InitializeAsync();

    public Task DisposeAsync() => _database.DisposeAsync();

    [Fact]
    public async Task An_operator_added_from_the_command_line_signs_in_until_disabled()
    {
        // Both commands get the same folder and key, so they work on the database that the servers
        // started here open.
        string[] storage = ["--data-dir", _database.DataDir, "--Security:DataKey", TestKeys.DataKey];
        Assert.Equal(0, await RunAsync(["operators", "add", "carol", .. storage], "s3cret pass\n"));
        // The block disposes the server before the next command, which would otherwise be refused
        // because the folder is in use.
        await using (var server = await TestServers.StartAsync(_database, _database.DataDir, new TestClock(), TestServers.Settings()))
        {
            var operators = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<Operators>(server.Services);
            Assert.True(await operators.VerifyAsync("carol", "s3cret pass", default));
            // The line break ends the password on the input and is not part of it.
            Assert.False(await operators.VerifyAsync("carol", "s3cret pass\n", default));
            Assert.False(await operators.VerifyAsync("dave", "s3cret pass", default));
        }
        Assert.Equal(0, await RunAsync(["operators", "disable", "carol", .. storage], ""));
        // Disabling the same operator again changes nothing and reports 1.
        Assert.Equal(1, await RunAsync(["operators", "disable", "carol", .. storage], ""));
        await using (var server = await TestServers.StartAsync(_database, _database.DataDir, new TestClock(), TestServers.Settings()))
        {
            var operators = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<Operators>(server.Services);
            Assert.False(await operators.VerifyAsync("carol", "s3cret pass", default));
        }
    }

    [Fact]
    public async Task On_a_running_servers_data_folder_the_command_points_to_the_operators_page_and_changes_nothing()
    {
        string[] storage = ["--data-dir", _database.DataDir, "--Security:DataKey", TestKeys.DataKey];
        Assert.Equal(0, await RunAsync(["operators", "add", "carol", .. storage], "s3cret pass\n"));
        await using var server = await TestServers.StartAsync(_database, _database.DataDir, new TestClock(), TestServers.Settings());
        // Both actions are tried, and "add" brings a different password, so the final check with
        // the first password shows that carol was neither disabled nor overwritten.
        foreach (var (action, input) in new[] { ("disable", ""), ("add", "another pass\n") })
        {
            var error = new StringWriter();
            // Called directly because the helper below discards the error text that is examined
            // here.
            Assert.Equal(1, await OperatorCommand.RunAsync(["operators", action, "carol", .. storage], new StringReader(input), TextWriter.Null, error));
            Assert.Contains("is in use", error.ToString());
            Assert.Contains("Operators page (/console/operators)", error.ToString());
        }
        var operators = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<Operators>(server.Services);
        Assert.True(await operators.VerifyAsync("carol", "s3cret pass", default));
    }

    [Theory]
    [InlineData("add", "eve", "")]
    [InlineData("add", "eve one", "password\n")]
    [InlineData("remove", "eve", "password\n")]
    public async Task A_wrong_command_changes_nothing(string action, string name, string input)
    {
        // The cases are an empty password input, a name with a space and an unknown action. Each
        // must be refused before a database file is created in the folder.
        Assert.Equal(2, await RunAsync(["operators", action, name, "--data-dir", _database.DataDir], input));
        Assert.False(File.Exists(Path.Combine(_database.DataDir, "packettiles.db")));
    }

    /// <summary>
    /// Feeds the input as standard input and drops both outputs, leaving only the exit code.
    /// </summary>
    private static Task<int> RunAsync(string[] args, string input) =>
        OperatorCommand.RunAsync(args, new StringReader(input), TextWriter.Null, TextWriter.Null);
}
