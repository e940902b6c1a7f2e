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

    /// <summary>The shared cluster's superuser, as the variable gives it.</summary>
    public static string AdminConnectionString => Environment.GetEnvironmentVariable(VARIABLE) ?? throw new InvalidOperationException(Unavailable);

    /// <summary>A fresh, empty database on the cluster the superuser's connection string reaches; its name.</summary>
    public static string CreateDatabase(string admin)
    {
        string name = "klondike_" + Guid.NewGuid().ToString("N");
        Execute(admin, "CREATE DATABASE " + name);
        return name;
    }

    /// <summary>Drops a database, ending whatever sessions are still in it.</summary>
    public static void DropDatabase(string admin, string name)
    {
        Execute(admin, "DROP DATABASE IF EXISTS " + name + " WITH (FORCE)");
    }

    /// <summary>A connection string turned to the given database.</summary>
    public static string ConnectionStringFor(string admin, string database)
    {
        return new NpgsqlConnectionStringBuilder(admin) { Database = database }.ConnectionString;
    }

    /// <summary>Runs statements as the superuser.</summary>
    public static void Execute(string admin, string sql)
    {
        using NpgsqlConnection connection = new NpgsqlConnection(admin);
        connection.Open();
        using NpgsqlCommand command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
