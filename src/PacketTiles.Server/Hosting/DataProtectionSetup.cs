using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.Extensions.Options;
using PacketTiles.Server.Options;
using PacketTiles.Server.Security;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Hosting;

/// <summary>
/// The key ring of cookies and anti-forgery tokens under one application name: in the database on PostgreSQL
/// (every instance reads what another signed), in the data folder on SQLite; its keys encrypted with the data key.
/// </summary>
internal static class DataProtectionSetup
{
    public const string ApplicationName = "PacketTiles.Server";

    public static IServiceCollection AddSharedDataProtection(this IServiceCollection services)
    {
        services.AddDataProtection().SetApplicationName(ApplicationName);
        services.AddOptions<KeyManagementOptions>().Configure<IServiceProvider>((keys, sp) =>
        {
            var server = sp.GetRequiredService<IOptions<ServerOptions>>().Value;
            keys.XmlRepository = server.UsesPostgres
                ? new DatabaseXmlRepository(sp.GetRequiredService<IStore>())
                : new FileSystemXmlRepository(new DirectoryInfo(Path.Combine(server.ResolveDataDir(), "data-protection")),
                    sp.GetRequiredService<ILoggerFactory>());
            keys.XmlEncryptor = new DataKeyXmlEncryptor(sp.GetRequiredService<PersonalDataProtector>());
        });
        return services;
    }
}
