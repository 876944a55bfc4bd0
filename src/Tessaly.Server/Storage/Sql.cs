using Microsoft.Data.Sqlite;

namespace Tessaly.Server.Storage;

/// <summary>Runs statements on one connection. Values are bound to $1, $2 and so on, never pasted in.</summary>
internal sealed class Sql : IDisposable
{
    private readonly SqliteConnection connection;

    public Sql(string connectionString)
    {
        connection = new SqliteConnection(connectionString);
        connection.Open();
    }

    /// <summary>How long a statement waits for another program's lock on the file before it fails.</summary>
    public int SecondsPerCommand
    {
        set => connection.DefaultTimeout = value;
    }

    public void InTransaction(Action work)
    {
        using var transaction = connection.BeginTransaction();
        work();
        transaction.Commit();
    }

    /// <summary>Gives the number of rows changed.</summary>
    public int Execute(string statement, params object[] values)
    {
        using var command = Prepare(statement, values);
        return command.ExecuteNonQuery();
    }

    public List<T> Query<T>(string statement, Func<SqliteDataReader, T> readRow, params object[] values)
    {
        using var command = Prepare(statement, values);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(readRow(reader));
        return rows;
    }

    public void Dispose() => connection.Dispose();

    private SqliteCommand Prepare(string statement, object[] values)
    {
        var command = connection.CreateCommand();
        command.CommandText = statement;
        for (var i = 0; i < values.Length; i++)
            command.Parameters.AddWithValue($"${i + 1}", values[i]);
        return command;
    }
}
