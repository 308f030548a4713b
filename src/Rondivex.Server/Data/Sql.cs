/*
 * Runs raw SQL for the ranking, submission and verification code. Command opens the connection and
 * binds the parameters; Execute, Long and Rows each build on it, run the statement once and
 * dispose the command, leaving the connection open.
 */
using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;

namespace Rondivex.Server.Data;

/// <summary>Hand-written statements on the context's own connection (and transaction, when one is open), with named parameters.</summary>
public static class Sql
{
    public static async Task<DbCommand> Command(GamesDb db, string text, CancellationToken cancel, params (string name, object? value)[] parameters)
    {
        await db.Database.OpenConnectionAsync(cancel);
        var command = db.Database.GetDbConnection().CreateCommand();
        command.CommandText = text;
        // Ties the command to the transaction the caller began on the context, so its changes
        // commit or roll back with it; null when none is open.
        command.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> Execute(GamesDb db, string text, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var c = await Command(db, text, cancel, parameters);
        return await c.ExecuteNonQueryAsync(cancel);
    }

    public static async Task<long> Long(GamesDb db, string text, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var c = await Command(db, text, cancel, parameters);
        var v = await c.ExecuteScalarAsync(cancel);
        // No row and SQL NULL both give 0. Converted, not cast, because PostgreSQL sums bigint
        // columns to a decimal.
        return v is null or DBNull ? 0 : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Calls read once per row, in result order, which Rankings.Top relies on to number its ranks;
    /// read must take its values out before the reader moves on.
    /// </summary>
    public static async Task<List<T>> Rows<T>(GamesDb db, string text, Func<DbDataReader, T> read, CancellationToken cancel, params (string, object?)[] parameters)
    {
        await using var c = await Command(db, text, cancel, parameters);
        await using var r = await c.ExecuteReaderAsync(cancel);
        var list = new List<T>();
        while (await r.ReadAsync(cancel)) list.Add(read(r));
        return list;
    }
}
