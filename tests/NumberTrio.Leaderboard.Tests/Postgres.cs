using Npgsql;

namespace NumberTrio.Leaderboard.Tests;

/// <summary>
/// The PostgreSQL of the tests: NUMBERTRIO_TEST_POSTGRES, else the loopback database that CI creates.
/// On a machine without it those tests are skipped with the reason; under CI=true they run and fail.
/// </summary>
public static class Postgres
{
    public const string DefaultConnection = "Host=127.0.0.1;Port=5432;Username=numbertrio;Password=numbertrio;Database=numbertrio_test;Timeout=5";

    public static string ConnectionString => Environment.GetEnvironmentVariable("NUMBERTRIO_TEST_POSTGRES") is { Length: > 0 } s ? s : DefaultConnection;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    private static readonly Lazy<string?> s_unavailable = new(() =>
    {
        try
        {
            using var db = new NpgsqlConnection(ConnectionString);
            db.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or System.Net.Sockets.SocketException or TimeoutException)
        {
            return e.Message;
        }
    });

    /// <summary>Why the tests cannot reach PostgreSQL, or null when they can (or must, under CI).</summary>
    public static string? SkipReason => InCi || s_unavailable.Value is null
        ? null
        : $"PostgreSQL is not reachable ({s_unavailable.Value}); start it (see README, \"Leaderboard server\") or set NUMBERTRIO_TEST_POSTGRES. Under CI=true this is a failure.";
}

/// <summary>A test row that runs against PostgreSQL: skipped with the reason when it cannot be reached outside CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = Postgres.SkipReason;
}

/// <summary>The store kinds of a theory: "sqlite" always, "postgres" unless skipped (see <see cref="Postgres"/>).</summary>
public sealed class PostgresRowAttribute : Xunit.Sdk.DataAttribute
{
    public PostgresRowAttribute() => Skip = Postgres.SkipReason;

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [["postgres"]];
}
