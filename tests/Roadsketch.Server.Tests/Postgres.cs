using Npgsql;

namespace Roadsketch.Server.Tests;

/// <summary>
/// The PostgreSQL the tests use: the server named by ROADSKETCH_TEST_POSTGRES (CI's script starts Debian's
/// PostgreSQL and sets it), each test in a throwaway database of its own. Without it the PostgreSQL cases are skipped,
/// except under CI (ROADSKETCH_CI_POSTGRES set by that script), where a missing server fails them.
/// </summary>
public static class Postgres
{
    public const string Variable = "ROADSKETCH_TEST_POSTGRES";

    public static string? Admin => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool Required => Environment.GetEnvironmentVariable("ROADSKETCH_CI_POSTGRES") == "1";

    /// <summary>The backends to run a test on: SQLite always, PostgreSQL where one is there (always under CI).</summary>
    public static TheoryData<string> Backends()
    {
        var data = new TheoryData<string> { "sqlite" };
        if (Admin is not null || Required) data.Add("postgres");
        return data;
    }

    public static string NewDatabase()
    {
        var admin = Admin ?? throw new InvalidOperationException($"{Variable} is not set: CI's PostgreSQL did not start");
        string name = "rs_test_" + Guid.NewGuid().ToString("N")[..16];
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE DATABASE {name}";
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }
}
