using Microsoft.Data.Sqlite;

namespace Homestand.Tests;

/// <summary>Changes a profile file as another program would, past the game's own store.</summary>
public static class ProfileSql
{
    public static void Run(string path, params string[] statements)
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
}
