using System;
using Npgsql;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// The PostgreSQL the tests use: a superuser's connection string in KLONDIKE_TEST_POSTGRES, as
/// .ci/run sets it to its throwaway cluster. Each test makes a database of its own there.
/// </summary>
internal static class TestPostgres
{
    public const string VARIABLE = "KLONDIKE_TEST_POSTGRES";

    private static readonly Lazy<string?> unavailable = new(() =>
    {
        string? connectionString = Environment.GetEnvironmentVariable(VARIABLE);
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            return "no PostgreSQL for the tests: " + VARIABLE + " is not set (.ci/run sets it; locally, bash scripts/pg-cluster.sh start FOLDER prints a connection string to set it to)";
        }

        try
        {
            using NpgsqlConnection connection = new NpgsqlConnection(connectionString);
            connection.Open();
            return null;
        }
        catch (Exception error) when (error is NpgsqlException or ArgumentException)
        {
            return "the PostgreSQL named by " + VARIABLE + " cannot be used: " + error.Message;
        }
    });

    /// <summary>Why no PostgreSQL can be had for the tests, or null when it can.</summary>
    public static string? Unavailable => unavailable.Value;

    /// <summary>A fresh, empty database; its name.</summary>
    public static string CreateDatabase()
    {
        string name = "klondike_" + Guid.NewGuid().ToString("N");
        Execute("CREATE DATABASE " + name);
        return name;
    }

    /// <summary>Drops a database, ending whatever sessions are still in it.</summary>
    public static void DropDatabase(string name)
    {
        Execute("DROP DATABASE IF EXISTS " + name + " WITH (FORCE)");
    }

    /// <summary>The superuser's connection string, turned to the given database.</summary>
    public static string ConnectionStringFor(string database)
    {
        return new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(VARIABLE)) { Database = database }.ConnectionString;
    }

    private static void Execute(string sql)
    {
        using NpgsqlConnection connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(VARIABLE));
        connection.Open();
        using NpgsqlCommand command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
