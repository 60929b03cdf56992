/*
 * Puts the in-memory and the SQLite settings store through the same checks on defaults, typed
 * reads and replacement, and SQLite alone through awkward text, reopening and a second connection.
 * Theories hand a kind name to Make, which builds the store and adds SQLite ones to the open list,
 * so that Dispose can close them before it deletes the folder. xUnit creates a new instance for
 * each case and the folder name carries a new Guid, so cases share no file.
 */
using Homestand.Engine.Storage;

namespace Homestand.Engine.Tests;

/// <summary>Both stores behave alike; the SQLite one also keeps what it was given across a reopen.</summary>
public sealed class SettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "homestand-settings-" + Guid.NewGuid().ToString("N"));
    readonly List<IDisposable> open = new();

    /// <summary>
    /// Neither folder is created by the tests, so opening a store also has to create the missing
    /// parents.
    /// </summary>
    string DbPath => Path.Combine(folder, "nested", "profile.db");

    ISettingsStore Make(string kind)
    {
        if (kind == "memory") return new MemorySettingsStore();
        var s = new SqliteSettingsStore(DbPath);
        open.Add(s);
        return s;
    }

    public void Dispose()
    {
        // Stores are closed first because Windows refuses to delete an open file. The folder may
        // be absent, as memory cases never create it.
        foreach (var d in open) d.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    [Theory, MemberData(nameof(Kinds))]
    public void A_fresh_store_gives_the_defaults(string kind)
    {
        var s = Make(kind);
        Assert.Equal(0, s.GetInt("coins"));
        Assert.Equal(7, s.GetInt("coins", 7));
        Assert.Equal(1.5f, s.GetFloat("speed", 1.5f));
        Assert.Equal("", s.GetString("name"));
        Assert.Equal("x", s.GetString("name", "x"));
        // The reads above must not have stored their defaults: the key is still missing and the
        // list still empty.
        Assert.False(s.HasKey("coins"));
        Assert.Empty(s.All());
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Each_type_reads_back_what_was_set(string kind)
    {
        var s = Make(kind);
        s.SetInt("i", int.MinValue);
        // 0.1 has no exact binary form and is compared without a tolerance, so the store must keep
        // enough digits to give back the same float.
        s.SetFloat("f", 0.1f);
        s.SetString("s", "第 1 波, 1754000000000");
        s.SetInt("i2", 2);
        s.SetInt("i2", -3);

        Assert.Equal(int.MinValue, s.GetInt("i"));
        Assert.Equal(0.1f, s.GetFloat("f"));
        Assert.Equal("第 1 波, 1754000000000", s.GetString("s"));
        Assert.Equal(-3, s.GetInt("i2"));
        Assert.True(s.HasKey("f"));
        // The list comes in key order, not in the order of the sets, and i2 appears once although
        // it was set twice.
        Assert.Equal(new[] { "f", "i", "i2", "s" }, s.All().Select(x => x.Key));
        Assert.Equal("float", s.All().Single(x => x.Key == "f").Type);
    }

    [Theory]
    [InlineData("memory", "int")]
    [InlineData("memory", "float")]
    [InlineData("memory", "string")]
    [InlineData("sqlite", "int")]
    [InlineData("sqlite", "float")]
    [InlineData("sqlite", "string")]
    public void Reading_a_key_stored_with_another_type_gives_the_default(string kind, string storedAs)
    {
        var s = Make(kind);
        switch (storedAs)
        {
            case "int": s.SetInt("k", 12); break;
            case "float": s.SetFloat("k", 12f); break;
            default: s.SetString("k", "12"); break;
        }

        // Values are not converted, even where they could be: the string "12" read as an int gives
        // -1, not 12. In each row just one of these three reads finds its value.
        Assert.Equal(storedAs == "int" ? 12 : -1, s.GetInt("k", -1));
        Assert.Equal(storedAs == "float" ? 12f : -1f, s.GetFloat("k", -1f));
        Assert.Equal(storedAs == "string" ? "12" : "none", s.GetString("k", "none"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Setting_a_key_with_a_new_type_replaces_the_old_value(string kind)
    {
        var s = Make(kind);
        s.SetString("k", "text");
        s.SetInt("k", 5);
        Assert.Equal(5, s.GetInt("k"));
        Assert.Equal("gone", s.GetString("k", "gone"));
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("x'); DROP TABLE settings; --")]
    [InlineData("$key")]
    [InlineData("键 名")]
    public void Keys_and_values_with_quotes_and_sql_travel_as_data(string key)
    {
        var s = Make("sqlite");
        // The text serves as key and as part of the value, so it passes through both. The second
        // key and the count of 2 then show that the table still stands with nothing extra in it.
        s.SetString(key, key + "'\"");
        s.SetInt("other", 1);

        Assert.Equal(key + "'\"", s.GetString(key));
        Assert.Equal(1, s.GetInt("other"));
        Assert.Equal(2, s.All().Count);
    }

    [Fact]
    public void The_sqlite_file_keeps_every_set_across_a_reopen()
    {
        using (var s = new SqliteSettingsStore(DbPath))
        {
            s.SetInt("coins", 42);
            s.SetFloat("volume", 0.75f);
            s.SetString("power_time", "9999999999");
        }
        Assert.True(File.Exists(DbPath));

        using var again = new SqliteSettingsStore(DbPath);
        Assert.Equal(42, again.GetInt("coins"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("9999999999", again.GetString("power_time"));
    }

    [Fact]
    public void A_second_connection_sees_a_set_as_soon_as_it_returns()
    {
        var writer = Make("sqlite");
        // The reader is opened before the write, and nothing is closed or flushed in between, so
        // the value must be committed by the time SetInt returns.
        var reader = new SqliteSettingsStore(DbPath);
        open.Add(reader);

        writer.SetInt("coins", 3);

        Assert.Equal(3, reader.GetInt("coins"));
    }

    [Fact]
    public void The_default_profile_path_is_under_the_user_data_folder()
    {
        var path = SqliteSettingsStore.DefaultPath();
        Assert.EndsWith(Path.Combine("Homestand", "profile.db"), path);
        Assert.True(Path.IsPathRooted(path));
    }
}
