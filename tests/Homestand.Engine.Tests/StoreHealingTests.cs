using System.Security.Cryptography;
using Homestand.Engine.Platform;
using Homestand.Engine.Storage;
using Homestand.Tests;
using Microsoft.Data.Sqlite;

namespace Homestand.Engine.Tests;

/// <summary>
/// What opening the SQLite profile does with a file it finds: its own (marked, or written before
/// files were marked) is kept; a damaged one, or another program's, is moved aside untouched and a
/// fresh profile starts in its place. Batches land whole or not at all.
/// </summary>
public sealed class StoreHealingTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "homestand-healing-" + Guid.NewGuid().ToString("N"));

    public StoreHealingTests() => Directory.CreateDirectory(folder);

    string Profile => Path.Combine(folder, "profile.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Pooling is off, so the file is closed on return and its bytes can be read at once. There is
    /// no surrounding transaction: each statement commits by itself, which the switch to WAL needs,
    /// as SQLite does not change to it inside one.
    /// </summary>
    static void Sql(string path, params string[] statements)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        foreach (var sql in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    static long Pragma(string path, string name)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA {name};";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>A profile of ours with a few values, closed, as the game leaves it.</summary>
    void WriteOurs()
    {
        using var s = new SqliteSettingsStore(Profile);
        // The case that overwrites a page starts at offset 4096, so there must be enough rows to
        // make the file longer than that.
        for (int i = 0; i < 200; i++) s.SetInt("key" + i, i);
        s.SetString("power_time", "5000000000");
    }

    /// <summary>Ways a profile file can be found. True: the file must be moved aside; false: it is ours and kept.</summary>
    public static TheoryData<string, bool> Damage() => new()
    {
        { "garbage bytes", true },
        { "a text file", true },
        { "cut to its first half", true },
        { "cut inside its header", true },
        { "a page overwritten with noise", true },
        { "the header of SQLite and then noise", true },
        { "another program's database", true },
        { "another program's marked database", true },
        { "a settings table with other columns", true },
        { "our table beside another", true },
        { "an empty file", false },
        { "written before files were marked", false },
        { "ours, marked", false },
    };

    /// <summary>
    /// Leaves the profile on disk in the state that one row of Damage names. The strings must match
    /// that table exactly, since an unknown one throws.
    /// </summary>
    void Make(string kind)
    {
        var rng = new Random(kind.GetHashCode(StringComparison.Ordinal));
        byte[] noise = new byte[8192];
        rng.NextBytes(noise);
        switch (kind)
        {
            case "garbage bytes": File.WriteAllBytes(Profile, noise); break;
            case "a text file": File.WriteAllText(Profile, "coins=500\nbest=7\n"); break;
            case "cut to its first half":
            case "cut inside its header":
            case "a page overwritten with noise":
            {
                WriteOurs();
                SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(Profile);
                // Half the file keeps a whole header but loses pages. Sixty bytes is less than
                // SQLite's 100-byte header. The third case leaves the first 4096 bytes alone and
                // overwrites at most the next 4096, so the header stays readable and the length
                // does not change.
                if (kind == "cut to its first half") bytes = bytes[..(bytes.Length / 2)];
                else if (kind == "cut inside its header") bytes = bytes[..60];
                else Array.Copy(noise, 0, bytes, 4096, Math.Min(4096, bytes.Length - 4096));
                File.WriteAllBytes(Profile, bytes);
                break;
            }
            case "the header of SQLite and then noise":
                // A SQLite file begins with these 16 bytes, so a check of the signature alone
                // would accept this one.
                File.WriteAllBytes(Profile, "SQLite format 3\0"u8.ToArray().Concat(noise).ToArray());
                break;
            case "another program's database":
                Sql(Profile, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT);", "INSERT INTO notes (body) VALUES ('keep me');");
                break;
            case "another program's marked database":
                // The table has the same columns as ours, so only the application_id shows that
                // the file belongs to another program.
                Sql(Profile, "PRAGMA application_id = 1234;", "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);");
                break;
            case "a settings table with other columns":
                Sql(Profile, "CREATE TABLE settings (name TEXT, data BLOB);");
                break;
            case "our table beside another":
                // This file carries no mark, so its tables have to decide: settings alone counts
                // as ours, as in the older unmarked case below, but settings beside a second table
                // does not.
                Sql(Profile, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);", "CREATE TABLE other (x);");
                break;
            // SQLite takes a file of zero length for an empty database, so there is nothing to
            // rescue and the profile is set up in place.
            case "an empty file": File.WriteAllBytes(Profile, Array.Empty<byte>()); break;
            case "written before files were marked":
                // No application_id is set, which leaves it at SQLite's default of 0; the store
                // has to recognise the file by its table and keep the 321 in it.
                Sql(Profile, "PRAGMA journal_mode=WAL;",
                    "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);",
                    "INSERT INTO settings VALUES ('total_money', 'int', '321');");
                break;
            case "ours, marked":
                WriteOurs();
                break;
            default: throw new ArgumentException(kind);
        }
        SqliteConnection.ClearAllPools();
    }

    [Theory, MemberData(nameof(Damage))]
    [Trait("Category", Reliability.Category)]
    public void A_damaged_or_foreign_file_is_moved_aside_untouched_and_a_fresh_profile_starts(string kind, bool movedAside)
    {
        Make(kind);
        // Taken before the store touches the file, so the hashes below show that neither examining
        // it nor moving it changed a byte.
        byte[] before = File.ReadAllBytes(Profile);
        var log = new MemoryLog();

        using (var store = new SqliteSettingsStore(Profile, log))
        {
            if (movedAside)
            {
                Assert.NotNull(store.SetAside);
                Assert.Equal(SHA256.HashData(before), SHA256.HashData(File.ReadAllBytes(store.SetAside)));
                Assert.Contains(log.Lines, l => l.Contains(store.SetAside) && l.Contains("fresh profile"));
                Assert.Empty(store.All());
            }
            else
            {
                Assert.Null(store.SetAside);
                Assert.Empty(log.Lines);
                Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
            }
            if (kind == "written before files were marked") Assert.Equal(321, store.GetInt("total_money"));
            if (kind == "ours, marked") Assert.Equal("5000000000", store.GetString("power_time"));
            // Written for kept and fresh profiles alike, so the reopen below shows that either one
            // takes new values.
            store.SetInt("after", 9);
        }
        SqliteConnection.ClearAllPools();

        // Both outcomes must end in a marked file, so an empty or unmarked one has to receive its
        // marks when it is opened.
        Assert.Equal(SqliteSettingsStore.ApplicationId, Pragma(Profile, "application_id"));
        Assert.Equal(SqliteSettingsStore.FormatVersion, Pragma(Profile, "user_version"));
        using var again = new SqliteSettingsStore(Profile);
        // Had the marks not been recognised, the profile would be moved aside on the next start
        // and the player's values with it.
        Assert.Null(again.SetAside);
        Assert.Equal(9, again.GetInt("after"));
        Reliability.Report($"damaged profile: {kind}: {(movedAside ? "moved aside, fresh profile, told once" : "kept as ours")}");
    }

    [Fact]
    public void A_file_held_by_another_program_fails_in_seconds_with_a_clear_message()
    {
        WriteOurs();
        SqliteConnection.ClearAllPools();
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Profile, Pooling = false }.ToString());
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            // The exclusive transaction stays open until holder is disposed, so the store meets a
            // sound file that it cannot get into.
            cmd.CommandText = "BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
        }
        var e = Assert.Throws<ProfileUnavailableException>(() => new SqliteSettingsStore(Profile));
        Assert.Contains("locked by another program", e.Message);
        // Locked is not damaged: the file must stay where it is, with no copy set aside.
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    ISettingsStore Store(string kind) => kind == "memory" ? new MemorySettingsStore() : new SqliteSettingsStore(Profile);

    [Theory, MemberData(nameof(Kinds))]
    public void A_batch_that_throws_leaves_none_of_its_writes(string kind)
    {
        var s = Store(kind);
        s.SetInt("coins", 10);
        // The exception has to come out of Batch unchanged while both writes are undone: coins
        // goes from 1 back to 10, and stat, which was new, is gone.
        Assert.Throws<InvalidOperationException>(() => s.Batch(() =>
        {
            s.SetInt("coins", 1);
            s.SetInt("stat", 11);
            // Inside the batch its own writes are seen.
            Assert.Equal(1, s.GetInt("coins"));
            throw new InvalidOperationException("cut off");
        }));
        Assert.Equal(10, s.GetInt("coins"));
        Assert.False(s.HasKey("stat"));

        // A batch may run inside another, and both writes must be there once the outer one
        // returns. It also shows that the store still works after the failed batch.
        s.Batch(() =>
        {
            s.SetInt("coins", 2);
            s.Batch(() => s.SetInt("stat", 12));
        });
        Assert.Equal((2, 12), (s.GetInt("coins"), s.GetInt("stat")));
        (s as IDisposable)?.Dispose();
    }

    [Fact]
    public void A_batch_is_seen_by_another_connection_only_when_it_returns()
    {
        using var writer = new SqliteSettingsStore(Profile);
        using var reader = new SqliteSettingsStore(Profile);
        writer.Batch(() =>
        {
            writer.SetInt("coins", 5);
            // The second connection must see committed data only, and its read must get through
            // while the writer's batch is still under way.
            Assert.False(reader.HasKey("coins"));
        });
        Assert.Equal(5, reader.GetInt("coins"));
    }

    [Fact]
    public void A_kept_copy_holds_what_was_committed_before_a_batch_under_way()
    {
        using var s = new SqliteSettingsStore(Profile);
        s.SetString("total_money", "lots");
        string copy = null;
        s.Batch(() =>
        {
            s.SetInt("total_money", 0);
            // The copy is asked for after the batch has already put 0 over "lots", so it has to
            // come from the committed state and not from what this connection currently sees.
            copy = s.KeepCopy();
        });
        // The same string instance comes back, so the path is remembered. The copy still holds
        // "lots" below although 0 has been committed by now, so the second call did not copy
        // again.
        Assert.Same(copy, s.KeepCopy());
        using var kept = new SqliteSettingsStore(copy);
        Assert.Equal("lots", kept.GetString("total_money"));
        Assert.Equal(0, s.GetInt("total_money"));
    }

    [Fact]
    public void Only_one_copy_of_the_game_holds_a_profile_and_it_lets_go_when_it_ends()
    {
        using (ProfileLock.Take(Profile))
        {
            // The second attempt comes from the same process, so the lock belongs to the object
            // that Take returned and not to the process as a whole.
            var e = Assert.Throws<ProfileUnavailableException>(() => ProfileLock.Take(Profile));
            Assert.Contains("in use by another copy of the game", e.Message);
        }
        // Disposing the first lock must have released the profile, or this call would throw.
        using var again = ProfileLock.Take(Profile);
        Assert.Equal(ProfileLock.LockPathFor(Profile), again.Path);
    }
}
