/*
 * Builds parameterised commands on a caller's connection and turns their results into a row count,
 * a single value or a list. Execute, Scalar and Rows go through Command and dispose the command
 * themselves, while the connection and transaction stay the caller's to close. NULL is translated
 * both ways: Command sends null as DBNull, and Scalar and the nullable column readers give null
 * back.
 */
using System.Data.Common;

namespace Roadsketch.Server;

/// <summary>Small helpers over ADO.NET: a command with named parameters (<c>@name</c>), and its reads.</summary>
public static class Sql
{
    public static DbCommand Command(this DbConnection connection, string text, DbTransaction? transaction = null,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET providers can take a null Value as a parameter never set, so NULL has to be
            // sent as DBNull.
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> Execute(this DbConnection connection, string text, DbTransaction? transaction,
        params (string, object?)[] parameters)
    {
        await using var command = connection.Command(text, transaction, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    public static async Task<object?> Scalar(this DbConnection connection, string text, DbTransaction? transaction,
        params (string, object?)[] parameters)
    {
        await using var command = connection.Command(text, transaction, parameters);
        var value = await command.ExecuteScalarAsync();
        // No row gives null and a NULL column gives DBNull; both become null, so SeedOwn can test
        // an INSERT skipped by ON CONFLICT with one check.
        return value is DBNull ? null : value;
    }

    public static async Task<List<T>> Rows<T>(this DbConnection connection, string text, Func<DbDataReader, T> row,
        DbTransaction? transaction, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(text, transaction, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        // The rows are all read into memory before the reader closes, which leaves the connection
        // free for the caller's next command.
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(row(reader));
        return rows;
    }

    /// <summary>
    /// Convert accepts whichever integer width the provider returns for the column.
    /// </summary>
    public static long? Long(this DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt64(r.GetValue(i));
    public static int? Int(this DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt32(r.GetValue(i));
    public static string? Text(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    public static byte[]? Bytes(this DbDataReader r, int i) => r.IsDBNull(i) ? null : (byte[])r.GetValue(i);

    /// <summary>
    /// Milliseconds, because Jobs.Take adds lease.TotalMilliseconds to it: a lease of 30 seconds
    /// ends at now + 30000.
    /// </summary>
    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
