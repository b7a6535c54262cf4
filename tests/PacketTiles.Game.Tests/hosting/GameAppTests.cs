/*
 * Creates the whole game on a headless backend with a throwaway data folder and checks what its
 * options lead to: the addresses built from ServerUrl and the device id stored under DataDir. Each
 * app is disposed before its folder is deleted or opened by a second app.
 */
using PacketTiles.Game.Hosting;
using PacketTiles.Runtime;

namespace PacketTiles.Game.Tests.Hosting;

public class GameAppTests
{
    /// <summary>
    /// The {0} and {1} stay unfilled in ConfigUrl. The second row ends in a slash, which must not
    /// be doubled in the result.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:6000", "http://127.0.0.1:6000/config/gameconfig?v={0}&t={1}")]
    [InlineData("https://games.example/", "https://games.example/config/gameconfig?v={0}&t={1}")]
    public void The_configuration_address_follows_the_server_option(string server, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "packettiles-app-" + Guid.NewGuid().ToString("N"));
        using (var app = GameApp.Create(new HeadlessBackend(540, 960), new GameOptions { DataDir = dir, Quiet = true, ServerUrl = server }, out _)!)
        {
            Assert.Equal(expected, app.ConfigUrl);
            Assert.Equal(expected.Replace("/config/gameconfig?v={0}&t={1}", "/event"), app.Run.Server.EventReportUrl);
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_device_id_is_kept_in_the_games_data_folder_and_survives_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "packettiles-app-" + Guid.NewGuid().ToString("N"));
        string first;
        using (GameApp.Create(new HeadlessBackend(540, 960), new GameOptions { DataDir = dir, Quiet = true }, out _)!)
            first = Platform.DeviceInfo.AndroidId;
        // A second app on the same folder stands for the restart, so it has to take up the stored
        // id instead of making a new one.
        using (GameApp.Create(new HeadlessBackend(540, 960), new GameOptions { DataDir = dir, Quiet = true }, out _)!)
            Assert.Equal(first, Platform.DeviceInfo.AndroidId);
        Assert.True(File.Exists(Path.Combine(dir, "android_id")));
        Directory.Delete(dir, recursive: true);
    }
}
