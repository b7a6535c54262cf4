using System.Xml.Linq;
using Dapper;
using Microsoft.AspNetCore.DataProtection.Repositories;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Security;

/// <summary>
/// The cookie and anti-forgery key ring in the database, so that every instance on it signs and reads the same
/// cookies. The key ring reads it at start and when its keys near their end, so the blocking calls are rare.
/// </summary>
internal sealed class DatabaseXmlRepository(IStore store) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements()
    {
        using var connection = store.OpenReadAsync().GetAwaiter().GetResult();
        return connection.Query<string>("SELECT xml FROM data_protection_keys ORDER BY name").Select(XElement.Parse).ToList();
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        var xml = element.ToString(SaveOptions.DisableFormatting);
        store.WriteAsync("data-protection", uow => uow.ExecuteAsync(
            "INSERT INTO data_protection_keys (name, xml) VALUES (@friendlyName, @xml) ON CONFLICT (name) DO NOTHING",
            new { friendlyName, xml })).GetAwaiter().GetResult();
    }
}
