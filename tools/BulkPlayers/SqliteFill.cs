/*
 * Loads made-up players, then chat messages, into an SQLite file with one reusable insert command
 * for each. Run hands InBatches a lambda that draws one row from the Population and returns its
 * values as an array. Values meet parameters by position, so the names given to Prepared and the
 * lambda's array must keep the same order. Each batch commits by itself, so a failure leaves the
 * earlier batches in the file.
 */
using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Content;
using Microsoft.Data.Sqlite;

namespace Brindlecrest.BulkPlayers;

/// <summary>Plain inserts in large transactions; the schema's triggers keep the ranking summaries as they go.</summary>
public static class SqliteFill
{
    /// <summary>
    /// Rows per transaction: 120,000 rows make batches of 50,000, 50,000 and 20,000.
    /// </summary>
    private const int Batch = 50_000;

    public static (int First, int Last) Run(string path, Population population, int players, int messages)
    {
        // Without pooling, disposing the connection closes the file instead of keeping it open for
        // reuse.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // These must run outside a transaction, where SQLite ignores a change of foreign_keys. A
        // negative cache_size counts KiB, here about 200 MB.
        Execute(connection, "PRAGMA synchronous=OFF; PRAGMA foreign_keys=ON; PRAGMA cache_size=-200000;");
        // SQLite integers arrive as a boxed long, which must be unboxed as long before it is
        // narrowed to int.
        var first = (int)(long)new SqliteCommand("SELECT COALESCE(MAX(id), 0) + 1 FROM users", connection).ExecuteScalar()!;
        var last = first + players - 1;

        using (var insert = Prepared(connection, """
            INSERT INTO users (id, name, name_key, name_skeleton, guest_device_id, car_id, next_daily_reward, created_at, auctions_won, profit, experience, gold, dollars)
            VALUES ($id, $name, $key, $skeleton, $device, 1, $daily, $now, $won, $profit, $exp, $gold, $dollars)
            """, "$id", "$name", "$key", "$skeleton", "$device", "$daily", "$now", "$won", "$profit", "$exp", "$gold", "$dollars"))
        {
            InBatches(connection, insert, players, k =>
            {
                var p = population.Player(first + k);
                return [p.Id, p.Name, PlayerNames.Key(p.Name), PlayerNames.Skeleton(p.Name), "bulk-" + p.Id, p.CreatedAt + 86_400, p.CreatedAt, p.Won, p.Profit, p.Experience, p.Gold, p.Dollars];
            });
        }

        var items = GameContent.Load(null).Items.Select(i => i.Id).ToArray();
        // Needs at least one user in the table, as MIN over none gives DBNull and the cast throws.
        var lowest = (int)(long)new SqliteCommand("SELECT MIN(id) FROM users", connection).ExecuteScalar()!;
        using (var insert = Prepared(connection,
            "INSERT INTO messages (user_id, message, item_id, locked, created_at) VALUES ($u, $t, $i, $l, $at)", "$u", "$t", "$i", "$l", "$at"))
        {
            InBatches(connection, insert, messages, _ =>
            {
                var m = population.Message(lowest, last, items);
                return [m.UserId, m.Text, m.ItemId, m.Locked, m.CreatedAt];
            });
        }
        Execute(connection, "ANALYZE;");
        return (first, last);
    }

    private static SqliteCommand Prepared(SqliteConnection connection, string sql, params string[] names)
    {
        var command = new SqliteCommand(sql, connection);
        foreach (var name in names)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }

    private static void InBatches(SqliteConnection connection, SqliteCommand insert, int count, Func<int, object[]> row)
    {
        for (var start = 0; start < count; start += Batch)
        {
            using var tx = connection.BeginTransaction();
            // The provider refuses a command that does not carry the connection's open
            // transaction, so each batch sets its own.
            insert.Transaction = tx;
            // k runs on across batches, which keeps the ids built from it consecutive.
            for (var k = start; k < Math.Min(count, start + Batch); k++)
            {
                var values = row(k);
                for (var v = 0; v < values.Length; v++)
                    insert.Parameters[v].Value = values[v];
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = new SqliteCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
