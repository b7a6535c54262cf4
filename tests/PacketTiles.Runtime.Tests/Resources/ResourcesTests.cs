/*
 * Checks how Resources turns a path without extension into a file under a chosen root, and that
 * paths leading outside the root find nothing. The constructor builds a small tree in a temporary
 * folder and points Resources at it; Dispose ends that choice before deleting the folder.
 */
using PacketTiles.Runtime.Tests.Logging;
using PacketTiles.Runtime.Tests.Storage;

namespace PacketTiles.Runtime.Tests.BuiltInResources;

public sealed class ResourcesTests : IDisposable
{
    readonly TempFolder _temp = new();
    readonly string _root;
    readonly IDisposable _rootChoice;

    public ResourcesTests()
    {
        _root = Path.Combine(_temp.Path, "Resources");
        foreach (var file in new[] { "Configs/AppConfig.json", "Lang/cn.json", "Lang/cn.txt", "sounds/bg3.ogg", "fonts/new.ttf", "notes.md" })
        {
            var path = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Each file contains its own relative path, so the loaded text tells which file was
            // picked: "Lang/cn" must yield the .json, not the .txt beside it.
            File.WriteAllText(path, file);
        }
        // Really exists beside the root, so null for "../secret" means refusal, not absence.
        File.WriteAllText(Path.Combine(_temp.Path, "secret.json"), "outside");
        _rootChoice = Resources.UseRoot(_root);
    }

    public void Dispose()
    {
        _rootChoice.Dispose();
        _temp.Dispose();
    }

    [Theory]
    [InlineData("Configs/AppConfig", "Configs/AppConfig.json")]
    [InlineData("Lang/cn", "Lang/cn.json")]
    [InlineData("sounds/bg3", "sounds/bg3.ogg")]
    [InlineData("fonts/new", "fonts/new.ttf")]
    [InlineData("notes", null)]
    [InlineData("Configs/Missing", null)]
    [InlineData("Configs", null)]
    [InlineData("../secret", null)]
    [InlineData("Lang/../../secret", null)]
    [InlineData("..\\secret", null)]
    [InlineData("", null)]
    public void A_path_without_extension_finds_the_first_known_file_inside_the_root(string path, string? expectedFile)
    {
        Assert.Equal(expectedFile, Resources.LoadText(path));
        Assert.Equal(expectedFile, Resources.LoadBytes(path) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null);
        Assert.Equal(expectedFile is not null, Resources.Exists(path));
    }

    [Fact]
    public void A_rooted_path_is_refused_even_when_the_file_exists()
    {
        Assert.Null(Resources.LoadText(Path.Combine(_temp.Path, "secret")));
        // Inside the root, yet refused for being absolute.
        Assert.Null(Resources.LoadText(Path.Combine(_root, "Lang", "cn")));
    }
}
