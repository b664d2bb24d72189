using System.Globalization;

namespace Roadsketch.Server;

/// <summary>
/// The server's settings, from its command line and environment (never built in): where its SQLite database and
/// work folders live, or a PostgreSQL connection string instead; how many checks run at once; and its limits.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>The variable a PostgreSQL connection string may come from instead of <c>--database</c>.</summary>
    public const string DatabaseVariable = "ROADSKETCH_DATABASE";

    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>The folder of the SQLite database (when no PostgreSQL is given) and of the checks' work folders.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>A PostgreSQL connection string; null for SQLite in <see cref="DataDirectory"/>.</summary>
    public string? Database { get; init; }

    /// <summary>Checks (proofs and replays) this instance runs at once.</summary>
    public int Workers { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Jobs waiting in the queue beyond which uploads and runs are answered 503.</summary>
    public int QueueLimit { get; init; } = 500;

    /// <summary>How long one check may take before it is stopped and refused.</summary>
    public TimeSpan CheckTimeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>How long a job stays taken by an instance that has stopped renewing it (one that died).</summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Requests one address may make in <see cref="RateWindow"/>.</summary>
    public int RatePerAddress { get; init; } = 600;

    /// <summary>Writes one player key may make in <see cref="RateWindow"/>.</summary>
    public int RatePerKey { get; init; } = 30;

    public TimeSpan RateWindow { get; init; } = TimeSpan.FromSeconds(10);

    public bool UsesPostgres => Database is not null;

    /// <summary>Reads the settings from the configuration (command line <c>--data-dir</c>, <c>--database</c>,
    /// <c>--workers</c>, ... and the environment's <see cref="DatabaseVariable"/>); throws one line on a bad value.</summary>
    public static ServerOptions From(IConfiguration config)
    {
        string? database = config["database"];
        if (string.IsNullOrWhiteSpace(database)) database = Environment.GetEnvironmentVariable(DatabaseVariable);
        string dataDir = config["data-dir"] is { Length: > 0 } dir ? dir : DefaultDataDirectory();
        return new ServerOptions
        {
            DataDirectory = Path.GetFullPath(dataDir),
            Database = string.IsNullOrWhiteSpace(database) ? null : database,
            Workers = Number(config, "workers", 1, 64) ?? Math.Clamp(Environment.ProcessorCount / 4, 1, 4),
            QueueLimit = Number(config, "queue-limit", 1, 1_000_000) ?? 500,
            CheckTimeout = TimeSpan.FromSeconds(Number(config, "check-timeout", 1, 3600) ?? 120),
            Lease = TimeSpan.FromSeconds(Number(config, "lease", 2, 3600) ?? 30),
            RatePerAddress = Number(config, "rate-per-address", 1, 10_000_000) ?? 600,
            RatePerKey = Number(config, "rate-per-key", 1, 10_000_000) ?? 30,
        };
    }

    private static int? Number(IConfiguration config, string name, int min, int max)
    {
        if (config[name] is not { } text) return null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new ArgumentException($"--{name} needs a whole number from {min} to {max}, not '{text}'");
        return value;
    }

    private static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "roadsketch-server");
    }
}
