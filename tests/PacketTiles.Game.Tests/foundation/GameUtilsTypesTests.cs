/*
 * Pins how GameUtils.GetClassByName resolves a type from its namespace-qualified or bare name,
 * with cases from the game, the runtime and this test assembly, and null when nothing matches.
 */
using PacketTiles.Game.Foundation;
using PacketTiles.Game.Platform;

namespace PacketTiles.Game.Tests.Foundation;

public class GameUtilsTypesTests
{
    [Theory]
    [InlineData("PacketTiles.Game.Platform.GamePlugin", typeof(GamePlugin))]
    [InlineData("GamePlugin", typeof(GamePlugin))]
    [InlineData("System.String", typeof(string))]
    [InlineData("PacketTiles.Game.Tests.Foundation.GameUtilsTypesTests", typeof(GameUtilsTypesTests))]
    public void A_loaded_type_is_found_by_qualified_or_simple_name(string name, Type expected)
    {
        Assert.Equal(expected, GameUtils.GetClassByName(name));
    }

    /// <summary>
    /// "gameplugin" differs from GamePlugin only in case, so the lookup has to stay case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("NoSuchTypeAnywhere")]
    [InlineData("gameplugin")]
    public void An_unknown_name_finds_nothing(string name)
    {
        Assert.Null(GameUtils.GetClassByName(name));
    }
}
