using Homestand.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Homestand.Tests;

/// <summary>
/// A child process takes rewards and buys upgrades through the game's own screens and is killed at
/// a random moment; the profile it leaves must be sound and hold exactly the state after some
/// number of whole actions: no coins taken without the stat, no stat without its count.
/// </summary>
public class KillHarnessTests
{
    /// <summary>The stored state the kill test compares: coins, then each stat and its purchase count.</summary>
    readonly record struct Shop(int Coins, int Hp, int Atk, int Speed, int HpCount, int AtkCount, int SpeedCount)
    {
        public static Shop Fresh => new(0, 10, 2, 0, 0, 0, 0);

        public static Shop Read(ISettingsStore s) => new(s.GetInt("total_money"), s.GetInt("value_game0", 10), s.GetInt("value_game1", 2),
            s.GetInt("value_game2", 0), s.GetInt("ValueAddCount0"), s.GetInt("ValueAddCount1"), s.GetInt("ValueAddCount2"));

        int Count(int k) => k switch { 0 => HpCount, 1 => AtkCount, _ => SpeedCount };

        public Shop Rewarded() => this with { Coins = Coins + ShopRounds.Reward };

        public Shop Bought(int k)
        {
            int price = (Count(k) + 1) * (Count(k) + 1);
            if (Coins < price) return this;
            var paid = this with { Coins = Coins - price };
            return k switch
            {
                0 => paid with { Hp = Hp + 1, HpCount = HpCount + 1 },
                1 => paid with { Atk = Atk + 1, AtkCount = AtkCount + 1 },
                _ => paid with { Speed = Speed + 1, SpeedCount = SpeedCount + 1 },
            };
        }
    }

    /// <summary>Every state the rounds pass through, action by action, up to <paramref name="rounds"/> rounds.</summary>
    static HashSet<Shop> Reachable(int rounds)
    {
        var states = new HashSet<Shop> { Shop.Fresh };
        var s = Shop.Fresh;
        for (int r = 0; r < rounds; r++)
        {
            s = s.Rewarded();
            states.Add(s);
            s = s.Bought(ShopRounds.StatOf(r));
            states.Add(s);
        }
        return states;
    }

    static string Pragma(string path, string pragma)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA {pragma};";
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture)!;
    }

    [Fact]
    [Trait("Category", Reliability.Category)]
    public async Task A_kill_at_any_moment_leaves_every_purchase_and_reward_whole_or_absent()
    {
        int kills = Reliability.Size(6, 300), torn = 0, mostRounds = 0;
        var rng = new Random(20261224);
        var reachable = Reachable(5000);
        using var dir = new TempDir();
        for (int kill = 0; kill < kills; kill++)
        {
            string file = Path.Combine(dir.Path, $"profile{kill}.db");
            // The kill comes after a random number of rounds reported; the child keeps going while it lands.
            int after = rng.Next(1, 400);
            int rounds = 0;
            using (var child = ProfileProbe.Start(file, "shop"))
            {
                try
                {
                    while (rounds < after)
                    {
                        // Bounded: a child that stops reporting fails the test with a timeout.
                        string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                        if (line == null) Assert.Fail("the child ended by itself: " + await child.StandardError.ReadToEndAsync());
                        rounds++;
                    }
                }
                finally
                {
                    child.Kill(entireProcessTree: true);
                    Assert.True(child.WaitForExit(30_000));
                }
            }
            mostRounds = Math.Max(mostRounds, rounds);

            Assert.Equal("ok", Pragma(file, "integrity_check"));
            using var store = new SqliteSettingsStore(file);
            Assert.Null(store.SetAside);
            var state = Shop.Read(store);
            if (!reachable.Contains(state)) torn++;
            Assert.True(reachable.Contains(state), $"kill {kill} after {rounds} rounds left a state no sequence of whole actions gives: {state}");
        }
        Reliability.Report($"kill harness: {kills} kills of a child buying and taking rewards (up to {mostRounds} rounds reported before a kill), {torn} torn purchases, integrity ok after each");
    }
}
