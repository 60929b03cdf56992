using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Homestand.Engine;

/// <summary>
/// Key/value stored settings: 32-bit ints, 32-bit floats and strings. Reading a key stored with
/// another type gives the default. A set is durable when it returns.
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
    /// <summary>Every set already commits; kept so callers can ask for a save explicitly.</summary>
    void Save();
    /// <summary>Every stored key with its type ("int", "float", "string") and value as text.</summary>
    IReadOnlyList<StoredSetting> All();
}

public readonly record struct StoredSetting(string Key, string Type, string Value);

/// <summary>Settings in memory (tests, and a fallback when no file can be opened).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly SortedDictionary<string, (string type, string value)> values = new(StringComparer.Ordinal);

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
    public void Save() { }

    public IReadOnlyList<StoredSetting> All() => values.Select(kv => new StoredSetting(kv.Key, kv.Value.type, kv.Value.value)).ToList();
}

/// <summary>
/// Settings in one SQLite file, one row per key. Every set is its own committed transaction in WAL
/// mode with synchronous FULL, so it is on disk before the call returns and a killed process loses
/// nothing. Keys and values only ever travel as parameters.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    readonly SqliteConnection connection;
    readonly SqliteCommand select;
    readonly SqliteCommand upsert;

    public SqliteSettingsStore(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        FilePath = full;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = full, Pooling = false }.ToString());
        connection.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        Exec("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL);");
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

    public string FilePath { get; }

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

    void Exec(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    bool TryRead(string key, string type, out string value)
    {
        select.Parameters["$key"].Value = key;
        using var r = select.ExecuteReader();
        if (r.Read() && r.GetString(0) == type)
        {
            value = r.GetString(1);
            return true;
        }
        value = null;
        return false;
    }

    void Write(string key, string type, string value)
    {
        upsert.Parameters["$key"].Value = key;
        upsert.Parameters["$type"].Value = type;
        upsert.Parameters["$value"].Value = value;
        upsert.ExecuteNonQuery();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, "int", out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, "float", out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryRead(key, "string", out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Write(key, "int", value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Write(key, "float", value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Write(key, "string", value ?? "");

    public bool HasKey(string key)
    {
        select.Parameters["$key"].Value = key;
        using var r = select.ExecuteReader();
        return r.Read();
    }

    public void Save() { }

    public IReadOnlyList<StoredSetting> All()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM settings ORDER BY key;";
        using var r = cmd.ExecuteReader();
        var list = new List<StoredSetting>();
        while (r.Read()) list.Add(new StoredSetting(r.GetString(0), r.GetString(1), r.GetString(2)));
        return list;
    }

    public void Dispose()
    {
        select.Dispose();
        upsert.Dispose();
        connection.Dispose();
    }
}
