using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using PacketTiles.Server.Storage;
using PacketTiles.Server.Tests.Infrastructure;

namespace PacketTiles.Server.Tests;

/// <summary>
/// Changes queued together share one transaction and run in the order of their keys, so instances take row
/// locks in one order; a change asked to run alone gets a transaction of its own.
/// </summary>
public sealed class BatchOrderOnPostgres(SingleWriterServer<PostgresDatabase> fixture) : IClassFixture<SingleWriterServer<PostgresDatabase>>
{
    [ServerFact]
    public async Task A_batch_runs_its_changes_in_key_order_and_a_change_alone_in_its_own_transaction()
    {
        var store = fixture.Server.Services.GetRequiredService<IStore>();
        var started = new ConcurrentQueue<string>();
        Task<long> Change(string key, bool alone)
        {
            Func<UnitOfWork, ValueTask<long>> work = uow =>
            {
                started.Enqueue(key);
                return uow.QuerySingleAsync<long>("SELECT txid_current()");
            };
            return alone ? store.WriteAloneAsync(key, work) : store.WriteAsync(key, work);
        }

        var hold = await WriterHold.StartAsync(store, fixture.Database);
        string[] keys = ["m", "c", "x", "a", "q"];
        var queued = keys.Select(k => Change(k, alone: false)).ToArray();
        var alone = Change("b", alone: true);
        await hold.ReleaseAsync();
        var transactions = await Task.WhenAll(queued);

        Assert.Equal(["a", "c", "m", "q", "x", "b"], started);
        Assert.Single(transactions.Distinct());
        Assert.DoesNotContain(await alone, transactions);
    }
}
