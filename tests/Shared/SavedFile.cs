using Microsoft.Data.Sqlite;

namespace LaneBrawler.Tests;

/// <summary>What a save file holds, read by a connection of its own (not through the store under test).</summary>
public static class SavedFile
{
    /// <summary>The raw value of <paramref name="key"/>, or null when the file has no such row.</summary>
    public static object? Value(string db, string key)
    {
        using var connection = Open(db);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }

    /// <summary>Every key with its raw value.</summary>
    public static Dictionary<string, object> All(string db)
    {
        var values = new Dictionary<string, object>();
        using var connection = Open(db);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = reader.GetValue(1);
        return values;
    }

    private static SqliteConnection Open(string db)
    {
        var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        connection.Open();
        return connection;
    }
}
