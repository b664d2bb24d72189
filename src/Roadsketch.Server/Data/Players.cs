using System.Security.Cryptography;
using Roadsketch.Game;

namespace Roadsketch.Server;

/// <summary>A player as the server knows one: the id and the display name.</summary>
public sealed record Player(long Id, string Name);

/// <summary>
/// Players without passwords: a key of 256 random bits is made for each new player and given back once; the store
/// keeps only its SHA-256 hash, and a key shown again is compared with it in constant time.
/// </summary>
public sealed class Players(Database db)
{
    public async Task<PlayerAccount> Create(string name)
    {
        var key = Base64Url(RandomNumberGenerator.GetBytes(32));
        await using var w = await db.WriteAsync();
        var c = w.Connection;
        long id = Convert.ToInt64(await c.Scalar("INSERT INTO players (name, key_hash, created) VALUES (@n, @h, @t) RETURNING id", null,
            ("@n", name), ("@h", Hash(key)), ("@t", Sql.Now())));
        return new PlayerAccount(id, key);
    }

    /// <summary>The player whose key <paramref name="key"/> is, or null.</summary>
    public async Task<Player?> ByKey(string key)
    {
        if (key.Length is 0 or > 200) return null;
        var hash = Hash(key);
        await using var c = await db.OpenAsync();
        var rows = await c.Rows("SELECT id, name, key_hash FROM players WHERE key_hash = @h",
            r => (Id: r.GetInt64(0), Name: r.GetString(1), Hash: r.Bytes(2)!), null, ("@h", hash));
        foreach (var row in rows)
            if (CryptographicOperations.FixedTimeEquals(row.Hash, hash)) return new Player(row.Id, row.Name);
        return null;
    }

    public static byte[] Hash(string key) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
