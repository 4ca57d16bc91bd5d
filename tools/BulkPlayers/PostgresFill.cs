/*
 * Loads made-up players, then chat messages, into a PostgreSQL database over one connection.
 * RunAsync takes the first free id, copies the players in a transaction with the ranking trigger
 * off, counts the two ranking tables afresh, moves the id sequence on and commits. The messages
 * follow in a copy outside that transaction, so a failure there leaves the players in place. The
 * tables and the trigger must exist before the call.
 */
using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Content;
using Npgsql;
using NpgsqlTypes;

namespace Brindlecrest.BulkPlayers;

/// <summary>Binary COPY; the schema's triggers keep the ranking summaries as rows arrive.</summary>
public static class PostgresFill
{
    public static async Task<(int First, int Last)> RunAsync(string connectionString, Population population, int players, int messages)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // An empty table gives 1. With 500 as the highest id, 1,000 new players get 501 to 1500.
        var first = (int)(await Scalar(connection, "SELECT COALESCE(MAX(id), 0) + 1 FROM users"));
        var last = first + players - 1;

        // Row by row, the ranking summaries' trigger would update the same few summary rows hundreds of thousands of
        // times in one transaction, each update walking every earlier version of the row: the load turns quadratic.
        // So the trigger rests while the rows arrive and the summaries are counted afresh afterwards, all in one
        // transaction (which locks the table: never on a database that players use).
        await using var tx = await connection.BeginTransactionAsync();
        // ALTER TABLE is transactional in PostgreSQL: if the load throws before the commit, the
        // rollback also brings the trigger back.
        await Scalar(connection, "ALTER TABLE users DISABLE TRIGGER user_ranked");
        // Binary COPY matches values to columns by position and converts nothing, so the writes
        // below must keep this column order and each type must be the column's own.
        await using (var copy = await connection.BeginBinaryImportAsync(
            "COPY users (id, name, name_key, name_skeleton, guest_device_id, car_id, next_daily_reward, created_at, auctions_won, profit, experience, gold, dollars) FROM STDIN (FORMAT BINARY)"))
        {
            for (var k = 0; k < players; k++)
            {
                var p = population.Player(first + k);
                await copy.StartRowAsync();
                await copy.WriteAsync(p.Id, NpgsqlDbType.Integer);
                await copy.WriteAsync(p.Name, NpgsqlDbType.Text);
                await copy.WriteAsync(PlayerNames.Key(p.Name), NpgsqlDbType.Text);
                await copy.WriteAsync(PlayerNames.Skeleton(p.Name), NpgsqlDbType.Text);
                await copy.WriteAsync("bulk-" + p.Id, NpgsqlDbType.Text);
                await copy.WriteAsync(1, NpgsqlDbType.Integer);
                await copy.WriteAsync(p.CreatedAt + 86_400, NpgsqlDbType.Bigint);
                await copy.WriteAsync(p.CreatedAt, NpgsqlDbType.Bigint);
                await copy.WriteAsync(p.Won, NpgsqlDbType.Integer);
                await copy.WriteAsync(p.Profit, NpgsqlDbType.Bigint);
                await copy.WriteAsync(p.Experience, NpgsqlDbType.Integer);
                await copy.WriteAsync(p.Gold, NpgsqlDbType.Integer);
                await copy.WriteAsync(p.Dollars, NpgsqlDbType.Integer);
            }
            // Without this call, disposing the importer cancels the copy and its rows are dropped.
            await copy.CompleteAsync();
        }
        // The counts cover all users, not just the new ones, so both tables are emptied first. The
        // divisions are whole-number ones: player 10,001 counts in shard 1 and block 2.
        await Scalar(connection, """
            ALTER TABLE users ENABLE TRIGGER user_ranked;
            DELETE FROM ranking_won;
            DELETE FROM ranking_won_blocks;
            INSERT INTO ranking_won (won, shard, players) SELECT auctions_won, id % 8, COUNT(*) FROM users GROUP BY auctions_won, id % 8;
            INSERT INTO ranking_won_blocks (won, block, shard, players)
                SELECT auctions_won, id / 4096, id % 8, COUNT(*) FROM users GROUP BY auctions_won, id / 4096, id % 8;
            """);
        // Ids were given explicitly: the identity carries on after them.
        await Scalar(connection, "SELECT setval(pg_get_serial_sequence('users', 'id'), (SELECT MAX(id) FROM users))");
        await tx.CommitAsync();

        var items = GameContent.Load(null).Items.Select(i => i.Id).ToArray();
        // Message authors are drawn from the lowest id in the table, so players of earlier runs
        // write too.
        var lowest = (int)(await Scalar(connection, "SELECT MIN(id) FROM users"));
        await using (var copy = await connection.BeginBinaryImportAsync("COPY messages (user_id, message, item_id, locked, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var k = 0; k < messages; k++)
            {
                var m = population.Message(lowest, last, items);
                await copy.StartRowAsync();
                await copy.WriteAsync(m.UserId, NpgsqlDbType.Integer);
                await copy.WriteAsync(m.Text, NpgsqlDbType.Text);
                await copy.WriteAsync(m.ItemId, NpgsqlDbType.Integer);
                await copy.WriteAsync(m.Locked, NpgsqlDbType.Integer);
                await copy.WriteAsync(m.CreatedAt, NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        await Scalar(connection, "ANALYZE");
        return (first, last);
    }

    private static async Task<long> Scalar(NpgsqlConnection connection, string sql)
    {
        // Zero lifts the time limit, since counting or analysing a large table can outlast the
        // default.
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 0 };
        var value = await command.ExecuteScalarAsync();
        // ALTER and ANALYZE return no value and MIN over no rows returns DBNull; both become 0.
        // Convert takes int and bigint results alike, where unboxing to long would fail on an int.
        return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
