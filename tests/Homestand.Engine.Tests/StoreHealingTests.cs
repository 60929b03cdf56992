/*
 * Runs the SQLite settings store, and the lock and path helpers around it, against real files in a
 * temporary folder. The central test lets `Make` write a file of a given kind, opens a store on
 * it, checks whether the file was moved or kept, then opens the profile again to see that the
 * result lasts. Others cover batches, kept copies, locks, links and refused paths. SQLite pools
 * its connections, so tests clear the pools before they read, replace or compare the file itself.
 */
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
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case a folder of its own and no leftover file can change what an opening finds.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "homestand-healing-" + Guid.NewGuid().ToString("N"));

    public StoreHealingTests() => Directory.CreateDirectory(folder);

    string Profile => Path.Combine(folder, "profile.db");

    public void Dispose()
    {
        // A disposed connection may stay open in the pool and hold its file. The pools are emptied
        // first so that the folder can be deleted, also on systems that refuse to delete an open
        // file.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Reads one number from the file itself, past the store. The connection is read-only, so a
    /// missing profile fails here instead of being created, and unpooled, so no handle outlives the
    /// call. SQLite integers arrive as `long`, hence the cast.
    /// </summary>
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
        // Later tests rely on these values: `key199` must read 199 beside a garbage journal, and
        // `power_time` must come back as text, since 5000000000 is more than an `int` holds
        // (2147483647). The 200 rows also give the damage cases content to cut and overwrite.
        using var s = new SqliteSettingsStore(Profile);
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
        { "our columns with no primary key", true },
        { "our table beside another", true },
        { "an empty file", false },
        { "written before files were marked", false },
        { "ours, marked", false },
    };

    void Make(string kind)
    {
        // .NET seeds string hashes per process, so the noise differs from run to run. The
        // assertions compare the moved file with the bytes found before opening, and do not depend
        // on particular noise.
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
                // Closes the pooled connections before the bytes are read and replaced, so that
                // the damage is done to a closed database and no open handle is in the way.
                SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(Profile);
                // The three kinds share a sound profile and differ only here. Sixty bytes end
                // inside SQLite's 100-byte header. The noise goes over bytes 4096 to 8191, past
                // the header, so the start of the file still looks right; `Math.Min` stops it at
                // the end of a shorter file.
                if (kind == "cut to its first half") bytes = bytes[..(bytes.Length / 2)];
                else if (kind == "cut inside its header") bytes = bytes[..60];
                else Array.Copy(noise, 0, bytes, 4096, Math.Min(4096, bytes.Length - 4096));
                File.WriteAllBytes(Profile, bytes);
                break;
            }
            case "the header of SQLite and then noise":
                // The signature is 16 bytes with its closing zero, which must be written out
                // because a `u8` literal's length leaves out its own terminator. A check of the
                // signature alone would accept this file.
                File.WriteAllBytes(Profile, "SQLite format 3\0"u8.ToArray().Concat(noise).ToArray());
                break;
            case "another program's database":
                ProfileSql.Run(Profile, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT);", "INSERT INTO notes (body) VALUES ('keep me');");
                break;
            case "another program's marked database":
                // The table has the same columns as in the kept case "written before files were
                // marked". Only the foreign `application_id` sets this file apart, so the columns
                // alone must not decide.
                ProfileSql.Run(Profile, "PRAGMA application_id = 1234;", "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);");
                break;
            case "a settings table with other columns":
                // The table has the expected name and the file carries no mark, so the columns are
                // what must give it away.
                ProfileSql.Run(Profile, "CREATE TABLE settings (name TEXT, data BLOB);");
                break;
            case "our columns with no primary key":
                // Every write replaces a key's row through the key: without the key, every write failed.
                ProfileSql.Run(Profile, "CREATE TABLE settings (key TEXT, type TEXT, value TEXT);", "INSERT INTO settings VALUES ('total_money', 'int', '5');");
                break;
            case "our table beside another":
                // The `settings` table is exactly the accepted one here; the second table alone
                // makes the file foreign.
                ProfileSql.Run(Profile, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);", "CREATE TABLE other (x);");
                break;
            // SQLite takes a file of zero length for a new, empty database, so there is nothing to
            // save and the store fills it in place.
            case "an empty file": File.WriteAllBytes(Profile, Array.Empty<byte>()); break;
            case "written before files were marked":
                // No `application_id` is set, so it stays 0, SQLite's default. The file must be
                // known by its table, and the 321 must survive the opening.
                ProfileSql.Run(Profile, "PRAGMA journal_mode=WAL;",
                    "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);",
                    "INSERT INTO settings VALUES ('total_money', 'int', '321');");
                break;
            case "ours, marked":
                WriteOurs();
                break;
            // A row added to `Damage` without a case here fails at once, instead of testing a file
            // that was never made.
            default: throw new ArgumentException(kind);
        }
        SqliteConnection.ClearAllPools();
    }

    [Theory, MemberData(nameof(Damage))]
    [Trait("Category", Reliability.Category)]
    public void A_damaged_or_foreign_file_is_moved_aside_untouched_and_a_fresh_profile_starts(string kind, bool movedAside)
    {
        Make(kind);
        // Read before the store opens, because afterwards `Profile` may be a fresh file and the
        // old bytes are found only under the `SetAside` path.
        byte[] before = File.ReadAllBytes(Profile);
        var log = new MemoryLog();

        using (var store = new SqliteSettingsStore(Profile, log))
        {
            if (movedAside)
            {
                Assert.NotNull(store.SetAside);
                // Equal hashes show that the file was moved with its bytes unchanged, so its owner
                // can still recover it.
                Assert.Equal(SHA256.HashData(before), SHA256.HashData(File.ReadAllBytes(store.SetAside)));
                Assert.Contains(log.Lines, l => l.Contains(store.SetAside) && l.Contains("fresh profile"));
                Assert.Empty(store.All());
            }
            else
            {
                // A kept file must be accepted silently: no path in `SetAside`, no log line, and
                // no moved file left in the folder.
                Assert.Null(store.SetAside);
                Assert.Empty(log.Lines);
                Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
            }
            if (kind == "written before files were marked") Assert.Equal(321, store.GetInt("total_money"));
            if (kind == "ours, marked") Assert.Equal("5000000000", store.GetString("power_time"));
            // Written in both outcomes to show that the store is usable, and read back below
            // through a second store.
            store.SetInt("after", 9);
        }
        SqliteConnection.ClearAllPools();

        // Checked for each kind, so a file that came in without marks, such as the empty one, must
        // carry both after one opening.
        Assert.Equal(SqliteSettingsStore.ApplicationId, Pragma(Profile, "application_id"));
        Assert.Equal(SqliteSettingsStore.FormatVersion, Pragma(Profile, "user_version"));
        using var again = new SqliteSettingsStore(Profile);
        // The second opening must find a profile it accepts. Otherwise each start would move the
        // file aside again and lose the progress made since.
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
            // Takes the lock at once, without waiting for a first write. Nothing commits, so it is
            // held until `holder` is disposed at the end of the test.
            cmd.CommandText = "BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
        }
        var e = Assert.Throws<ProfileUnavailableException>(() => new SqliteSettingsStore(Profile));
        Assert.Contains("locked by another program", e.Message);
        // A locked file is not a damaged one, so failing to open it must not move it aside.
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    ISettingsStore Store(string kind) => kind == "memory" ? new MemorySettingsStore() : new SqliteSettingsStore(Profile);

    /// <summary>
    /// Both stores must keep the same promise. Coins start at 10, the batch sets them to 1 and adds
    /// `stat`, then throws: the exception reaches the caller, coins are 10 again and `stat` does
    /// not exist.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void A_batch_that_throws_leaves_none_of_its_writes(string kind)
    {
        var s = Store(kind);
        s.SetInt("coins", 10);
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

        // The same store must still work after the failed batch. The inner batch runs inside the
        // outer one, and both writes must be there when the outer one returns.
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
            // Runs while the writer's batch is still open, so the reader must get the old state,
            // and get it without failing on the writer's lock.
            Assert.False(reader.HasKey("coins"));
        });
        Assert.Equal(5, reader.GetInt("coins"));
    }

    [Fact]
    public void A_kept_copy_holds_what_was_committed_before_a_batch_under_way()
    {
        using var s = new SqliteSettingsStore(Profile);
        s.SetString("total_money", "lots");
        string? copy = null;
        s.Batch(() =>
        {
            s.SetInt("total_money", 0);
            // Asked for in the middle of the batch, when this store already sees 0. The copy must
            // hold "lots", the last committed value, or the text it is meant to keep would be
            // gone.
            copy = s.KeepCopy();
        });
        // `Assert.Same` compares references: the second call must return the very string of the
        // first, though the profile's content has changed in between.
        Assert.Same(copy, s.KeepCopy());
        using var kept = new SqliteSettingsStore(copy!);
        Assert.Equal("lots", kept.GetString("total_money"));
        Assert.Equal(0, s.GetInt("total_money"));
    }

    [Fact]
    public void Only_one_copy_of_the_game_holds_a_profile_and_it_lets_go_when_it_ends()
    {
        using (ProfileLock.Take(Profile))
        {
            // Both attempts come from one process, so the lock must also refuse a second holder
            // there, not only one in another process.
            var e = Assert.Throws<ProfileUnavailableException>(() => ProfileLock.Take(Profile));
            Assert.Contains("in use by another copy of the game", e.Message);
        }
        // Succeeds only because the block above has disposed the first lock.
        using var again = ProfileLock.Take(Profile);
        Assert.Equal(ProfileLock.LockPathFor(Profile), again.Path);
    }

    [Fact]
    [Trait("Category", Reliability.Category)]
    public void A_journal_the_game_never_writes_beside_a_sound_profile_is_moved_aside_and_the_profile_kept()
    {
        WriteOurs();
        SqliteConnection.ClearAllPools();
        byte[] garbage = new byte[3000];
        new Random(23).NextBytes(garbage);
        // SQLite looks for a rollback journal under this name, the database's own with `-journal`
        // added, so the garbage lies where an opening would meet it.
        File.WriteAllBytes(Profile + "-journal", garbage);
        var log = new MemoryLog();

        using (var store = new SqliteSettingsStore(Profile, log))
        {
            // `SetAside` speaks of the profile only. It stays null although the journal beside it
            // was moved.
            Assert.Null(store.SetAside);
            Assert.Equal(199, store.GetInt("key199"));
            store.SetInt("after", 1);
        }
        SqliteConnection.ClearAllPools();
        string aside = Assert.Single(Directory.GetFiles(folder, "profile.db-journal.unreadable-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Contains(aside) && l.Contains("used as it is"));
        // With the journal gone from its place, the next opening has nothing to report, so the
        // player is told once.
        var again = new MemoryLog();
        using (new SqliteSettingsStore(Profile, again)) { }
        Assert.Empty(again.Lines);
        Reliability.Report("damaged profile: a garbage journal beside a sound profile: journal moved aside, profile kept, told once");
    }

    [Fact]
    public void A_profile_of_a_newer_version_is_refused_and_left_as_it_is()
    {
        WriteOurs();
        // Only the format number changes. The file keeps its own mark, so it must be seen as ours
        // but newer, not as damaged.
        ProfileSql.Run(Profile, "PRAGMA user_version = 99;");
        SqliteConnection.ClearAllPools();
        byte[] before = File.ReadAllBytes(Profile);
        var e = Assert.Throws<ProfileUnusableException>(() => new SqliteSettingsStore(Profile));
        Assert.Contains("newer version of the game (profile format 99", e.Message);
        SqliteConnection.ClearAllPools();
        // Refusal must come before any write: the bytes are the same, so the newer version can
        // still use its profile.
        Assert.Equal(before, File.ReadAllBytes(Profile));
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
    }

    [Fact]
    public void A_kept_copy_is_made_once_per_damaged_state_however_many_openings_ask_for_it()
    {
        string? first;
        using (var s = new SqliteSettingsStore(Profile))
        {
            s.SetString("total_money", "abc");
            first = s.KeepCopy();
        }
        // A new store has no memory of the first call, so it must recognise from the files that
        // this state already has its copy.
        using (var s = new SqliteSettingsStore(Profile)) Assert.Equal(first, s.KeepCopy());
        Assert.Single(KeptCopies());

        // Damaged differently: a copy of its own, beside the first, even within the same second.
        string? second;
        using (var s = new SqliteSettingsStore(Profile))
        {
            s.SetString("best_gk_num", "NaN");
            second = s.KeepCopy();
        }
        Assert.NotEqual(first, second);
        SqliteConnection.ClearAllPools();
        using var kept = new SqliteSettingsStore(second!);
        Assert.Equal("NaN", kept.GetString("best_gk_num"));
        Assert.Equal(2, KeptCopies().Length);
    }

    /// <summary>The copies themselves, not the files SQLite keeps beside one while it is open.</summary>
    string[] KeptCopies() => Directory.GetFiles(folder, "profile.db.kept-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    /// <summary>Paths to one profile: each must come to the one real path, so a second copy finds the first one's lock.</summary>
    [Theory]
    [InlineData("a link to the profile")]
    [InlineData("a link to its folder")]
    [InlineData("a relative link to a link")]
    public void Every_path_to_one_profile_takes_the_same_lock(string how)
    {
        using (new SqliteSettingsStore(Profile)) { }
        string other = Path.Combine(folder, "other");
        Directory.CreateDirectory(other);
        // In the last case `second.db` holds the relative target `../other/first.db`, which counts
        // from the link's own folder, and `first.db` leads on to the profile. Resolving must
        // follow both links and not start from the current folder.
        string alias = how switch
        {
            "a link to the profile" => Link(Path.Combine(other, "alias.db"), Profile),
            "a link to its folder" => Path.Combine(Link(Path.Combine(other, "linked"), folder), "profile.db"),
            _ => Link(Path.Combine(other, "second.db"), Path.Combine("..", "other", Path.GetFileName(Link(Path.Combine(other, "first.db"), Profile)))),
        };
        Assert.Equal(Profile, ProfilePath.Resolve(alias));
        using (ProfileLock.Take(Profile))
            Assert.Throws<ProfileUnavailableException>(() => ProfileLock.Take(alias));
        Assert.Equal(ProfileLock.LockPathFor(Profile), ProfileLock.LockPathFor(alias));
    }

    /// <summary>
    /// Returns the link's own path so that calls can be nested. The target need not exist, which
    /// the dangling link and the loop rely on.
    /// </summary>
    static string Link(string at, string to)
    {
        File.CreateSymbolicLink(at, to);
        return at;
    }

    /// <summary>Paths no profile can be at: each is refused with its reason, and nothing is made.</summary>
    [Theory]
    [InlineData("a folder", "is a folder, not a file")]
    [InlineData("a link to nothing", "which does not exist")]
    [InlineData("a loop of links", "loop of links")]
    [InlineData("under a file", "is a file, not a folder")]
    public void A_path_no_profile_can_be_at_is_refused_with_its_reason(string what, string says)
    {
        string path = Path.Combine(folder, "p.db");
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link to nothing": Link(path, Path.Combine(folder, "gone", "x.db")); break;
            // The inner call runs first and points `q.db` at the still missing `p.db`; the outer
            // one then closes the loop.
            case "a loop of links": Link(path, Link(Path.Combine(folder, "q.db"), path)); break;
            case "under a file": File.WriteAllText(Path.Combine(folder, "afile"), ""); path = Path.Combine(folder, "afile", "p.db"); break;
        }
        // Taken after the setup, so the comparison at the end shows only what the two refused
        // calls might have left behind.
        var before = Directory.GetFileSystemEntries(folder);
        var e = Assert.Throws<ProfileUnusableException>(() => new SqliteSettingsStore(path));
        Assert.Contains(says, e.Message);
        Assert.Throws<ProfileUnusableException>(() => ProfileLock.Take(path));
        Assert.Equal(before, Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// An absolute XDG path wins. A null, empty or relative one is passed over for `.local/share`
    /// under the home folder, which need not exist yet: "relative/data" with "/home/p" gives
    /// "/home/p/.local/share". A null `expected` means that the home is unusable too and the call
    /// must throw.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/p", "/data")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share")]
    [InlineData(null, "/home/p/not/made/yet", "/home/p/not/made/yet/.local/share")]
    [InlineData("", "/home/p", "/home/p/.local/share")]
    [InlineData(null, "", null)]
    [InlineData(null, "relative", null)]
    public void The_data_folder_follows_XDG_and_never_the_current_folder(string? xdg, string home, string? expected)
    {
        if (expected != null)
        {
            Assert.Equal(expected, SqliteSettingsStore.LinuxDataFolder(xdg, home));
            return;
        }
        var e = Assert.Throws<ProfileUnusableException>(() => SqliteSettingsStore.LinuxDataFolder(xdg, home));
        Assert.Contains("no home folder", e.Message);
    }
}
