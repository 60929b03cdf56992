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
    /// </summary>
    string KeepCopy();
    /// <summary>Where an unreadable file found at opening was moved before a fresh store started, or null.</summary>
    string SetAside { get; }
}

public readonly record struct StoredSetting(string Key, string Type, string Value);

/// <summary>Settings in memory (tests, and a fallback when no file can be opened).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    SortedDictionary<string, (string type, string value)> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.type == "int" ? int.Parse(v.value, CultureInfo.InvariantCulture) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.type == "float" ? float.Parse(v.value, CultureInfo.InvariantCulture) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.type == "string" ? v.value : defaultValue;

    public void SetInt(string key, int value) => values[key] = ("int", value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => values[key] = ("float", value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => values[key] = ("string", value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);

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
            throw;
        }
    }

    public IReadOnlyList<StoredSetting> All() => values.Select(kv => new StoredSetting(kv.Key, kv.Value.type, kv.Value.value)).ToList();

    public string KeepCopy() => null;
    public string SetAside => null;
}

/// <summary>The profile file is held by another program, or another copy of the game.</summary>
public sealed class ProfileUnavailableException : IOException
{
    public ProfileUnavailableException(string message, Exception inner = null) : base(message, inner) { }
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

    readonly ILog log;
    SqliteConnection connection;
    SqliteCommand select;
    SqliteCommand upsert;
    SqliteTransaction batch;
    int batchDepth;
    string kept;

    /// <param name="log">Where opening says what it found wrong with the file; nothing is said without one.</param>
    public SqliteSettingsStore(string path, ILog log = null)
    {
        this.log = log;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        FilePath = full;
        string problem = Inspect(full);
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
    }

    public string FilePath { get; }
    public string SetAside { get; }

    /// <summary>The profile file under the user's data folder (XDG data dir, LocalApplicationData, Application Support).</summary>
    public static string DefaultPath(string appName = "Homestand")
    {
        string baseDir;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, appName, "profile.db");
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

    /// <summary>
    /// Reads the file without writing to it: null when it is ours, new or empty, else what is wrong.
    /// A file with our one table and no mark was written before files were marked and is ours too.
    /// </summary>
    string Inspect(string full)
    {
        if (!File.Exists(full) || new FileInfo(full).Length == 0) return null;
        using var c = Connect(full, SqliteOpenMode.ReadOnly);
        try
        {
            c.Open();
            long id = Scalar<long>(c, "PRAGMA application_id;");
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
            return check == "ok" ? null : $"is damaged (SQLite's check says: {check})";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return $"is damaged ({e.Message})";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            throw Locked(e);
        }
    }

    static bool HasOurColumns(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('settings') ORDER BY cid);";
        return cmd.ExecuteScalar() as string == "key,type,value";
    }

    static T Scalar<T>(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (T)Convert.ChangeType(cmd.ExecuteScalar(), typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>Renames the file (and its journal files, which belong with it) with the time of the move.</summary>
    static string MoveAside(string full)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{full}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{full}.unreadable-{stamp}-{n}";
        File.Move(full, aside);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(full + suffix)) File.Move(full + suffix, aside + suffix);
        return aside;
    }

    void Open()
    {
        connection = Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
        connection.Open();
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

    bool TryRead(string key, string type, out string value)
    {
        bool found = TryGet(key, out var s) && s.Type == type;
        value = found ? s.Value : null;
        return found;
    }

    void Write(string key, string type, string value)
    {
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
        try
        {
            writes();
            batch.Commit();
        }
        finally
        {
            batchDepth = 0;
            // Disposing a transaction that was not committed rolls it back.
            batch.Dispose();
            batch = null;
        }
    }

    public IReadOnlyList<StoredSetting> All()
    {
        using var cmd = Command(connection.CreateCommand());
        cmd.CommandText = "SELECT key, type, value FROM settings ORDER BY key;";
        using var r = cmd.ExecuteReader();
        var list = new List<StoredSetting>();
        while (r.Read()) list.Add(new StoredSetting(r.GetString(0), r.GetString(1), r.GetString(2)));
        return list;
    }

    public string KeepCopy()
    {
        if (kept != null) return kept;
        string path = $"{FilePath}.kept-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        // A connection of its own copies what is committed, so a batch under way is not in the copy.
        using var reader = Connect(FilePath, SqliteOpenMode.ReadOnly);
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "VACUUM INTO $path;";
        cmd.Parameters.AddWithValue("$path", path);
        cmd.ExecuteNonQuery();
        kept = path;
        return kept;
    }

    public void Dispose()
    {
        select?.Dispose();
        upsert?.Dispose();
        connection?.Dispose();
    }
}
