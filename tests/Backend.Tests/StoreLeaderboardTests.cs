/*
 * Plays random games into a real store and, at intervals, compares the rows around chosen players
 * with a ranking made by sorting a dictionary kept alongside. A second test closes a store and
 * opens it again under the same name to see that keys, names, secrets and points remain. Both work
 * on the store directly, without a server, and get it from a StoreOpener that lives as long as the
 * test.
 */
using Backend.Tests.Support;
using Tessera.Backend.Store;

namespace Backend.Tests;

/// <summary>
/// The store's ranking on a real database against the plainest possible one (sort everybody), over a few
/// thousand random games with many ties and players improving, so the counts per value and the tie trees are
/// checked where they are hardest: many equal scores, players leaving a value, the very top and bottom.
/// </summary>
public abstract class StoreLeaderboardTests(StoreKind kind) : IDisposable
{
    public sealed class OnSqlite() : StoreLeaderboardTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : StoreLeaderboardTests(StoreKind.Postgres);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own opener, which
    /// Dispose releases.
    /// </summary>
    private readonly StoreOpener _stores = new(kind);

    [Fact]
    public async Task PositionsMatchAFullSortWithTiesByFirstArrival()
    {
        using var store = await _stores.OpenAsync("players");
        var now = new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // The fixed seed gives the same games in each run, so a failure can be repeated.
        var random = new Random(1234);
        var keys = new List<long>();
        // Arrival numbers the improvements in order; among equal points the lower number ranks
        // first.
        var best = new Dictionary<long, (int Points, int Arrival)>();
        var arrival = 0;
        for (var i = 0; i < 300; i++)
        {
            // The number in the player id equals the player's index in keys, which KeyOf relies
            // on.
            var lookup = await store.FindOrCreateAsync($"device-{i}", [1, 2, 3], $"player-{i:000}", now, default);
            keys.Add(lookup.Player.Key);
        }

        for (var game = 0; game < 3000; game++)
        {
            var key = keys[random.Next(keys.Count)];
            // Few distinct values, so ties are the rule.
            var points = random.Next(12) * 3;
            Assert.True(await store.RecordPointsAsync(key, $"g{game}", points, now, default));
            // Only a strictly better score changes the entry. A player on 30 who scores 30 again
            // keeps the old place among the ties; with 33 the player joins the 33s behind those
            // already there.
            if (!best.TryGetValue(key, out var old) || points > old.Points) best[key] = (points, ++arrival);

            // The full sort is costly, so it runs on every 150th game, starting with game 0 when a
            // single player is ranked.
            if (game % 150 != 0) continue;
            var ranking = best.OrderByDescending(p => p.Value.Points).ThenBy(p => p.Value.Arrival).Select(p => p.Key).ToList();
            // The top, the bottom, the middle and a random player, who may not have played yet.
            foreach (var probe in new[] { ranking[0], ranking[^1], ranking[ranking.Count / 2], keys[random.Next(keys.Count)] })
            {
                var around = await store.AroundAsync(probe, 12, default);
                // A player without points has no place of their own and is shown the first twelve.
                if (!best.ContainsKey(probe))
                {
                    Assert.Equal(ranking.Take(12), around.Select(r => KeyOf(r, keys)));
                    continue;
                }
                var me = ranking.IndexOf(probe);
                // Six places above the player, shifted to keep twelve rows at the ends. With 300
                // ranked, index 150 starts at 144, index 2 at 0, and index 299 at 288 instead of
                // 293. The inner Max keeps the upper bound from going negative with fewer than
                // twelve ranked, where Clamp would throw.
                var start = Math.Clamp(me - 6, 0, Math.Max(0, ranking.Count - 12));
                var expected = ranking.Skip(start).Take(12).ToList();
                Assert.Equal(expected, around.Select(r => KeyOf(r, keys)));
                // Positions count from zero over the whole ranking, not within the window.
                Assert.Equal(Enumerable.Range(start, expected.Count).Select(p => (long)p), around.Select(r => r.Position));
                Assert.All(around, r => Assert.Equal(best[KeyOf(r, keys)].Points, r.Points));
            }
        }
    }

    [Fact]
    public async Task ARepeatedUpdateChangesNothingAndAStoreOpenedAgainKeepsEverything()
    {
        var now = DateTimeOffset.UnixEpoch;
        long ann, bob;
        using (var store = await _stores.OpenAsync("kept"))
        {
            ann = (await store.FindOrCreateAsync("ann", [1], "ann-id", now, default)).Player.Key;
            bob = (await store.FindOrCreateAsync("bob", [2], "bob-id", now, default)).Player.Key;
            Assert.True(await store.TrySetDisplayNameAsync(ann, "Ann", "ann", default));
            Assert.True(await store.RecordPointsAsync(ann, "u1", 10, now, default));
            // False means the id was already used by this player; the higher 90 must leave the 10
            // in place.
            Assert.False(await store.RecordPointsAsync(ann, "u1", 90, now, default));
            // Update ids belong to a player, so the same id is new for bob.
            Assert.True(await store.RecordPointsAsync(bob, "u1", 10, now, default));
        }
        using (var again = await _stores.OpenAsync("kept"))
        {
            // The device is known, so the new hash and id offered here must be ignored: the stored
            // hash still begins with 1, not 9.
            var lookup = await again.FindOrCreateAsync("ann", [9], "other-id", now, default);
            Assert.Equal((ann, false, "Ann", (byte)1), (lookup.Player.Key, lookup.Created, lookup.Player.DisplayName, lookup.Player.SecretHash[0]));
            // Both have 10 points recorded with the same time, so the order of recording decides
            // the tie and ann comes first.
            Assert.Equal([("ann-id", 0L, 10), ("bob-id", 1L, 10)],
                (await again.AroundAsync(bob, 12, default)).Select(r => (r.PlayerId, r.Position, r.Points)));
        }
    }

    public void Dispose() => _stores.Dispose();

    /// <summary>
    /// Turns "player-042" into 42 and takes the key at that index.
    /// </summary>
    private static long KeyOf(RankedPlayer row, List<long> keys) => keys[int.Parse(row.PlayerId["player-".Length..])];
}
