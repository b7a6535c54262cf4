using System.Security.Cryptography;
using PacketTiles.Server.Storage;

namespace PacketTiles.Server.Security;

/// <summary>
/// The database remembers a check value of the personal-data key it was first written with; a server holding
/// another key refuses to start, so no instance writes what the others cannot read.
/// </summary>
internal static class DataKeyCheck
{
    private const string Name = "personal-data";

    public static async Task VerifyAsync(IStore store, PersonalDataProtector protector)
    {
        var check = protector.KeyCheck;
        var stored = await store.WriteAsync("key-check", async uow =>
        {
            await uow.ExecuteAsync("INSERT INTO key_checks (name, check_value) VALUES (@Name, @check) ON CONFLICT (name) DO NOTHING",
                new { Name, check });
            return await uow.QuerySingleAsync<byte[]>("SELECT check_value FROM key_checks WHERE name = @Name", new { Name });
        });
        if (!CryptographicOperations.FixedTimeEquals(stored, check))
        {
            throw new InvalidOperationException("Security:DataKey is not the key this database's personal data was written with");
        }
    }
}
