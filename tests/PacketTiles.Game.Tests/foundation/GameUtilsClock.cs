using Microsoft.Extensions.Time.Testing;
using PacketTiles.Game.Foundation;

namespace PacketTiles.Game.Tests.Foundation;

/// <summary>The utilities' wall clock, replaced by a fake for the tests that share it.</summary>
public sealed class GameUtilsClock : IDisposable
{
    public const string Collection = "GameUtils clock";

    // local time eight hours ahead of UTC, so a rule that slipped into local days would show
    static readonly TimeZoneInfo AheadOfUtc = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    /// <summary>Installs a fresh fake clock standing at <paramref name="utcNow"/> (a fake clock cannot go back).</summary>
    public FakeTimeProvider StartAt(DateTimeOffset utcNow)
    {
        var fake = new FakeTimeProvider(utcNow);
        fake.SetLocalTimeZone(AheadOfUtc);
        GameUtils.TimeProvider = fake;
        return fake;
    }

    public void Dispose() => GameUtils.TimeProvider = TimeProvider.System;
}

/// <summary>Tests that move the clock run one at a time.</summary>
[CollectionDefinition(GameUtilsClock.Collection)]
public sealed class GameUtilsClockCollection : ICollectionFixture<GameUtilsClock>;
