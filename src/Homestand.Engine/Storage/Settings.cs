using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Homestand.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Homestand.Engine.Storage;

/// <summary>
/// Key/value stored settings: 32-bit ints, 32-bit floats and strings. Reading a key stored with
/// another type gives the default. A set is durable when it returns; the sets inside a
/// <see cref="Batch"/> are durable together when the batch returns, and a kill before that keeps none of them.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    /// <summary>The key's row as it is stored, whatever its type.</summary>
    bool TryGet(string key, out StoredSetting setting);
    /// <summary>Every set already commits; kept so callers can ask for a save explicitly.</summary>
    void Save();
    /// <summary>
    /// Runs <paramref name="writes"/> as one change: every set in it lands, or (when it throws, or the
    /// process dies before it returns) none does. A batch inside a batch joins the outer one.
    /// </summary>
    void Batch(Action writes);
    /// <summary>Every stored key with its type ("int", "float", "string") and value as text.</summary>
    IReadOnlyList<StoredSetting> All();
    /// <summary>
    /// Copies the store as it is now to a file beside it, once per opened store, so values about to be
    /// replaced can still be looked at; gives the copy's path, or null where there is no file to copy.
    /// A copy an earlier opening left that holds the same rows is given again instead of a new one.
    /// </summary>
    string? KeepCopy();
    /// <summary>Where an unreadable file found at opening was moved before a fresh store started, or null.</summary>
    string? SetAside { get; }
    /// <summary>
    /// Grows at every set and at every batch that rolls back, so a reader that keeps a value it read
    /// knows the value is still the stored one while this has not moved.
    /// </summary>
    long Changes { get; }
}

public readonly record struct StoredSetting(string Key, string Type, string Value);

/// <summary>Settings in memory (tests, and a fallback when no file can be opened).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    SortedDictionary<string, (string type, string value)> values = new(StringComparer.Ordinal);

    public MemorySettingsStore() { }

    /// <summary>A store holding these rows as they were stored elsewhere (a replay's profile), their text unchanged.</summary>
    public MemorySettingsStore(IEnumerable<StoredSetting> rows)
    {
        foreach (var r in rows) values[r.Key] = (r.Type, r.Value);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.type == "int" ? int.Parse(v.value, CultureInfo.InvariantCulture) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.type == "float" ? float.Parse(v.value, CultureInfo.InvariantCulture) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.type == "string" ? v.value : defaultValue;

    public void SetInt(string key, int value) => Write(key, "int", value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Write(key, "float", value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Write(key, "string", value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);
    public long Changes { get; private set; }

    void Write(string key, string type, string value)
    {
        Changes++;
        values[key] = (type, value);
    }

    public bool TryGet(string key, out StoredSetting setting)
    {
        bool found = values.TryGetValue(key, out var v);
        setting = found ? new StoredSetting(key, v.type, v.value) : default;
        return found;
    }

    public void Save() { }

    public void Batch(Action writes)
    {
        var before = new SortedDictionary<string, (string, string)>(values, StringComparer.Ordinal);
        try
        {
            writes();
        }
        catch
        {
            values = before;
            Changes++;
            throw;
        }
    }

    public IReadOnlyList<StoredSetting> All() => values.Select(kv => new StoredSetting(kv.Key, kv.Value.type, kv.Value.value)).ToList();

    public string? KeepCopy() => null;
    public string? SetAside => null;
}

/// <summary>The profile file is held by another program, or another copy of the game.</summary>
public sealed class ProfileUnavailableException : IOException
{
    public ProfileUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The profile cannot be used at all: its path, its folder or its file (not a file, not writable, of a
/// newer version of the game). The message names the path and the reason; nothing in the file was changed.
/// </summary>
public sealed class ProfileUnusableException : IOException
{
    public ProfileUnusableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Settings in one SQLite file, one row per key. Every set outside a batch is its own committed
/// transaction, and a batch is one, in WAL mode with synchronous FULL, so it is on disk before the
/// call returns and a killed process loses nothing it was told was written. Keys and values only
/// ever travel as parameters.
/// The file is marked as ours (application_id and user_version). A file that SQLite finds damaged,
/// or that another program made, is moved aside untouched and a fresh store starts in its place.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>"Hmst": the mark in the file's header that says the file is a profile of this game.</summary>
    public const int ApplicationId = 0x486D7374;
    public const int FormatVersion = 1;
    /// <summary>How long a statement waits for a lock held by another process before it fails.</summary>
    public const int LockWaitSeconds = 3;

    const int SqliteCorrupt = 11, SqliteNotADatabase = 26, SqliteBusy = 5, SqliteLocked = 6;
    const int SqliteReadOnly = 8, SqliteIoError = 10, SqliteCantOpen = 14, SqlitePermission = 3;
    /// <summary>SQLite's read-only connection found a journal it would have to play back (SQLITE_READONLY_ROLLBACK).</summary>
    const int SqliteReadOnlyRollback = SqliteReadOnly | 3 << 8;

    readonly ILog? log;
    // Made by Open, which the constructor calls: a store that could not open them throws from its constructor.
    SqliteConnection connection = null!;
    SqliteCommand select = null!;
    SqliteCommand upsert = null!;
    SqliteTransaction? batch;
    int batchDepth;
    string? kept;

    /// <param name="log">Where opening says what it found wrong with the file; nothing is said without one.</param>
    public SqliteSettingsStore(string path, ILog? log = null)
    {
        this.log = log;
        var full = ProfilePath.Resolve(path);
        ProfileFolder.Make(full);
        FilePath = full;
        string? problem = Inspect(full);
        if (problem != null)
        {
            SetAside = MoveAside(full);
            log?.Error($"profile {full} {problem}; it was moved to {SetAside} and a fresh profile starts");
        }
        try
        {
            Open();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            connection.Dispose();
            throw Locked(e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteReadOnly or SqliteCantOpen or SqliteIoError or SqlitePermission)
        {
            connection.Dispose();
            throw Unusable(e);
        }
        catch (ProfileUnusableException)
        {
            connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }
    public string? SetAside { get; }

    /// <summary>
    /// The profile file under the user's data folder (XDG data dir, LocalApplicationData, Application Support).
    /// The folders need not exist yet: the profile's folder is made when the profile is opened.
    /// </summary>
    public static string DefaultPath(string appName = "Homestand")
    {
        string baseDir;
        if (OperatingSystem.IsLinux())
            baseDir = LinuxDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Home());
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Home(), "Library", "Application Support");
        else
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(baseDir, appName, "profile.db");
    }

    // Not verified: a home folder that does not exist yet would otherwise come back as "", and the
    // profile would land under whatever folder the game was started from.
    static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>
    /// The XDG data folder: XDG_DATA_HOME when it is an absolute path (the XDG rule ignores any other),
    /// else ~/.local/share. Throws <see cref="ProfileUnusableException"/> when there is no home folder to put it in.
    /// </summary>
    internal static string LinuxDataFolder(string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return xdgDataHome;
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new ProfileUnusableException("there is no home folder to keep the profile in (HOME is not set to an absolute path and " +
                                               "the user has none); set HOME or XDG_DATA_HOME, or give --profile PATH");
        return Path.Combine(home, ".local", "share");
    }

    static SqliteConnection Connect(string path, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            Mode = mode,
            DefaultTimeout = LockWaitSeconds,
        }.ToString());

    ProfileUnavailableException Locked(Exception e) =>
        new($"the profile {FilePath} is locked by another program; close it (or wait for it to finish) and start again", e);

    /// <summary>SQLite could open or write neither the file nor the journal beside it: a file the player may not write, or no file at all.</summary>
    ProfileUnusableException ReadOnly(Exception? e = null) =>
        new($"the profile {FilePath} cannot be written (it or its folder is read-only for this user), so no progress could be kept; " +
            "make it writable or give --profile another file", e);

    ProfileUnusableException Unusable(SqliteException e) => e.SqliteErrorCode == SqliteReadOnly
        ? ReadOnly(e)
        : new($"the profile {FilePath} cannot be opened as a database (SQLite: {e.SqliteErrorCode switch
            {
                SqliteCantOpen => "unable to open the file",
                SqliteIoError => "a read or write of the file failed",
                _ => "permission denied",
            }}); it must be a plain file this user may read and write", e);

    /// <summary>
    /// Reads the file without writing to it: null when it is ours, new or empty, else what is wrong.
    /// A file with our one table and no mark was written before files were marked and is ours too.
    /// </summary>
    string? Inspect(string full)
    {
        if (!File.Exists(full) || new FileInfo(full).Length == 0) return null;
        using var c = Connect(full, SqliteOpenMode.ReadOnly);
        try
        {
            c.Open();
            long id;
            try
            {
                id = Scalar<long>(c, "PRAGMA application_id;");
            }
            catch (SqliteException e) when (e.SqliteExtendedErrorCode == SqliteReadOnlyRollback)
            {
                if (!SetJournalAside(full)) return null;
                id = Scalar<long>(c, "PRAGMA application_id;");
            }
            if (id != 0 && id != ApplicationId) return $"belongs to another program (application_id {id})";
            var objects = new List<string>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT type || ' ' || name FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%' ORDER BY name;";
                using var r = cmd.ExecuteReader();
                while (r.Read()) objects.Add(r.GetString(0));
            }
            if (id == 0 && objects.Count > 0 && !(objects.Count == 1 && objects[0] == "table settings" && HasOurColumns(c)))
                return $"is not a profile of this game (it holds {string.Join(", ", objects)})";
            string check = Scalar<string>(c, "PRAGMA quick_check;");
            if (check != "ok") return $"is damaged (SQLite's check says: {check})";
            long version = Scalar<long>(c, "PRAGMA user_version;");
            if (id == ApplicationId && version > FormatVersion)
                throw new ProfileUnusableException($"the profile {full} was written by a newer version of the game (profile format {version}; " +
                                                   $"this version reads up to {FormatVersion}); it is left as it is: play it with the newer version");
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return $"is damaged ({e.Message})";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            throw Locked(e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteReadOnly or SqliteCantOpen or SqliteIoError or SqlitePermission)
        {
            throw Unusable(e);
        }
    }

    /// <summary>Our columns, with the key as the primary key: every write replaces a key's row through it.</summary>
    static bool HasOurColumns(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT group_concat(name || ':' || pk, ',') FROM (SELECT name, pk FROM pragma_table_info('settings') ORDER BY cid);";
        return cmd.ExecuteScalar() as string == "key:1,type:0,value:0";
    }

    /// <summary>
    /// A rollback journal the read-only check would have to play back. The game keeps its profile in WAL
    /// mode, which writes no such journal, so beside a file whose header says WAL it is not the game's
    /// and is moved aside untouched. Beside an older profile it may be a real one: the read-write
    /// opening plays it back, and the check is left to the next launch.
    /// </summary>
    bool SetJournalAside(string full)
    {
        string journal = full + "-journal";
        if (!File.Exists(journal) || !InWalMode(full)) return false;
        string aside = AsideName(journal);
        File.Move(journal, aside);
        log?.Error($"profile {full} had a journal beside it that the game never writes; it was moved to {aside} and the profile is used as it is");
        return true;
    }

    /// <summary>Bytes 18 and 19 of an SQLite header are 2 in a file in WAL mode.</summary>
    static bool InWalMode(string full)
    {
        Span<byte> header = stackalloc byte[20];
        using var f = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return f.Read(header) == header.Length && header[18] == 2 && header[19] == 2;
    }

    static T Scalar<T>(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (T)Convert.ChangeType(cmd.ExecuteScalar(), typeof(T), CultureInfo.InvariantCulture)!;
    }

    /// <summary>Renames the file (and its journal files, which belong with it) with the time of the move.</summary>
    static string MoveAside(string full)
    {
        string aside = AsideName(full);
        File.Move(full, aside);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(full + suffix)) File.Move(full + suffix, aside + suffix);
        return aside;
    }

    static string AsideName(string full) => FreeName($"{full}.unreadable-");

    /// <summary>The prefix with the time, and a count where a file of that name is already there (two in one second).</summary>
    static string FreeName(string prefix)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = prefix + stamp;
        for (int n = 2; File.Exists(name); n++) name = $"{prefix}{stamp}-{n}";
        return name;
    }

    void Open()
    {
        connection = Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
        connection.Open();
        // SQLite opens a file it may not write read-only without a word, and the first set would fail in the middle of play.
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1) throw ReadOnly();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        // Takes the write lock once, so a file held by another process fails here, at opening, and not at the first set.
        Exec("BEGIN IMMEDIATE;");
        Exec("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);");
        if (Scalar<long>(connection, "PRAGMA application_id;") != ApplicationId) Exec($"PRAGMA application_id = {ApplicationId};");
        if (Scalar<long>(connection, "PRAGMA user_version;") < FormatVersion) Exec($"PRAGMA user_version = {FormatVersion};");
        Exec("COMMIT;");
        select = connection.CreateCommand();
        select.CommandText = "SELECT type, value FROM settings WHERE key = $key;";
        select.Parameters.Add("$key", SqliteType.Text);
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value) " +
                             "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$type", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Text);
    }

    void Exec(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    SqliteCommand Command(SqliteCommand cmd)
    {
        cmd.Transaction = batch;
        return cmd;
    }

    public bool TryGet(string key, out StoredSetting setting)
    {
        select.Parameters["$key"].Value = key;
        using var r = Command(select).ExecuteReader();
        bool found = r.Read();
        setting = found ? new StoredSetting(key, r.GetString(0), r.GetString(1)) : default;
        return found;
    }

    bool TryRead(string key, string type, [MaybeNullWhen(false)] out string value)
    {
        bool found = TryGet(key, out var s) && s.Type == type;
        value = found ? s.Value : null;
        return found;
    }

    public long Changes { get; private set; }

    void Write(string key, string type, string value)
    {
        Changes++;
        upsert.Parameters["$key"].Value = key;
        upsert.Parameters["$type"].Value = type;
        upsert.Parameters["$value"].Value = value;
        Command(upsert).ExecuteNonQuery();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, "int", out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, "float", out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryRead(key, "string", out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Write(key, "int", value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Write(key, "float", value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Write(key, "string", value ?? "");

    public bool HasKey(string key) => TryGet(key, out _);

    public void Save() { }

    public void Batch(Action writes)
    {
        if (batchDepth > 0)
        {
            batchDepth++;
            try { writes(); }
            finally { batchDepth--; }
            return;
        }
        batch = connection.BeginTransaction(deferred: false);
        batchDepth = 1;
        bool committed = false;
        try
        {
            writes();
            batch.Commit();
            committed = true;
        }
        finally
        {
            if (!committed) Changes++;
            batchDepth = 0;
            // Disposing a transaction that was not committed rolls it back.
            batch?.Dispose();
            batch = null;
        }
    }

    public IReadOnlyList<StoredSetting> All()
    {
        using var cmd = Command(connection.CreateCommand());
        return Rows(cmd);
    }

    /// <summary>Every row, in key order, through <paramref name="cmd"/>'s connection (and transaction).</summary>
    static List<StoredSetting> Rows(SqliteCommand cmd)
    {
        cmd.CommandText = "SELECT key, type, value FROM settings ORDER BY key;";
        using var r = cmd.ExecuteReader();
        var rows = new List<StoredSetting>();
        while (r.Read()) rows.Add(new StoredSetting(r.GetString(0), r.GetString(1), r.GetString(2)));
        return rows;
    }

    public string? KeepCopy()
    {
        if (kept != null) return kept;
        // A connection of its own copies what is committed, so a batch under way is not in the copy.
        using var reader = Connect(FilePath, SqliteOpenMode.ReadOnly);
        reader.Open();
        // Every launch that reads a damaged value asks for a copy: one copy per damaged state, however many launches.
        if (LatestCopy() is string earlier && Rows(reader).SequenceEqual(RowsOf(earlier))) return kept = earlier;
        string path = FreeName($"{FilePath}.kept-");
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "VACUUM INTO $path;";
        cmd.Parameters.AddWithValue("$path", path);
        cmd.ExecuteNonQuery();
        kept = path;
        return kept;
    }

    /// <summary>The newest copy of this profile that <see cref="KeepCopy"/> made, or null.</summary>
    string? LatestCopy()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        // Named by the time and a count only: the journal files SQLite keeps beside a copy that is open are not copies.
        return Directory.EnumerateFiles(folder, Path.GetFileName(FilePath) + ".kept-*")
            .Where(f => f.AsSpan(FilePath.Length + ".kept-".Length).IndexOfAnyExcept("0123456789-") < 0)
            .OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).FirstOrDefault();
    }

    static List<StoredSetting> Rows(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        return Rows(cmd);
    }

    /// <summary>The rows of an earlier copy; one that cannot be read holds none, and a new copy is made beside it.</summary>
    static List<StoredSetting> RowsOf(string copy)
    {
        try
        {
            using var c = Connect(copy, SqliteOpenMode.ReadOnly);
            c.Open();
            return Rows(c);
        }
        catch (SqliteException)
        {
            return new List<StoredSetting>();
        }
    }

    public void Dispose()
    {
        select?.Dispose();
        upsert?.Dispose();
        connection?.Dispose();
    }
}
