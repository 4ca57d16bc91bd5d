using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The server's SQLite file, read and changed beside the server: a test sets its scene there and checks the outcome.</summary>
internal sealed class GameDatabase(string path)
{
    /// <summary>Runs a statement that must change exactly one row.</summary>
    public void Execute(string sql, params (string Name, object Value)[] values)
    {
        using var db = Open();
        using var command = Command(db, sql, values);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    public long Scalar(string sql, params (string Name, object Value)[] values)
    {
        using var db = Open();
        using var command = Command(db, sql, values);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object Value)[] values)
    {
        using var db = Open();
        using var command = Command(db, sql, values);
        using var rows = command.ExecuteReader();
        var list = new List<T>();
        while (rows.Read())
            list.Add(read(rows));
        return list;
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        return db;
    }

    private static SqliteCommand Command(SqliteConnection db, string sql, (string Name, object Value)[] values)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
