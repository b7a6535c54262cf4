/*
 * Checks how one script line is split into a command name and arguments, which are joined by "|"
 * so that a wrong split shows up in the comparison.
 */
using PacketTiles.Game.Hosting;

namespace PacketTiles.Game.Tests.Hosting;

public class ScriptCommandTests
{
    [Theory]
    [InlineData("swipe 10 20 30 40 0.2", "swipe", "10|20|30|40|0.2")]
    [InlineData("swipe\t10\t20  30\t 40 0.2\r", "swipe", "10|20|30|40|0.2")]
    [InlineData("\tkey\tLeft  # a comment", "key", "Left")]
    [InlineData("type\t张三 李四 ", "type", "张三 李四")]
    public void Words_are_parted_by_spaces_or_tabs_and_type_keeps_its_text_whole(string line, string name, string args)
    {
        // Single also fails when a line yields no command or several.
        var command = Assert.Single(ScriptCommand.Parse(line));

        Assert.Equal((name, args), (command.Name, string.Join("|", command.Args)));
    }
}
