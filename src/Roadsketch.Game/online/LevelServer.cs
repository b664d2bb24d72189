using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Roadsketch.Game;

/// <summary>
/// The game's side of a level server: every call of its HTTP interface, each a <see cref="ServerCall{T}"/> that runs
/// off the frame's thread. Writes carry the player's key (<see cref="PlayerKeys"/>), which the first write makes by
/// registering the player under the settings' name. A server that cannot be reached, refuses or answers nonsense
/// gives one line in <see cref="ServerCall{T}.Error"/>.
/// </summary>
public sealed class LevelServer
{
    /// <summary>How long one call may take before it is given up.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The largest answer read: a level file and a ghost are far smaller.</summary>
    public const int MaxAnswerBytes = 8 << 20;

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    {
        Timeout = CallTimeout,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    public LevelServer(Uri address, string playerName = "")
    {
        Address = address;
        PlayerName = playerName;
    }

    /// <summary>The server of the player's settings; null while none is set (then nothing goes on the network).</summary>
    public static LevelServer? FromSettings() =>
        OnlineSettings.Current is { ServerAddress: { } address } settings ? new LevelServer(address, settings.Name) : null;

    public Uri Address { get; }

    /// <summary>The name a first write registers the player under (3 to 20 letters, digits and spaces).</summary>
    public string PlayerName { get; }

    public ServerCall<PlayerAccount> Register(string name) => new((call, ct) => RegisterAsync(name, ct));

    public ServerCall<LevelPage> Browse(string query = "", string sort = "new", int page = 1) =>
        new((call, ct) => Get<LevelPage>(
            $"api/levels?q={Uri.EscapeDataString(query)}&sort={Uri.EscapeDataString(sort)}&page={page.ToString(CultureInfo.InvariantCulture)}", ct));

    /// <summary>A level by its id or its content hash (the game's own levels are there by theirs).</summary>
    public ServerCall<LevelInfo> Level(string id) => new((call, ct) => Get<LevelInfo>($"api/levels/{Escape(id)}", ct));

    /// <summary>A level's file, with progress.</summary>
    public ServerCall<string> Download(string id) => new(async (call, ct) =>
        Encoding.UTF8.GetString(await GetBytes($"api/levels/{Escape(id)}/file", call, ct).ConfigureAwait(false)));

    /// <summary>Uploads a level file; the answer is the level's id, whose status says when it is proven.</summary>
    public ServerCall<Accepted> Upload(string levelText) => new(async (call, ct) =>
    {
        using var body = new StringContent(levelText, Encoding.UTF8, "text/plain");
        return await Send<Accepted>(HttpMethod.Post, "api/levels", body, ct).ConfigureAwait(false);
    });

    public ServerCall<Accepted> SubmitRun(string level, RunClaim claim) => new(async (call, ct) =>
        await Send<Accepted>(HttpMethod.Post, $"api/levels/{Escape(level)}/runs", JsonContent.Create(claim, options: Json), ct)
            .ConfigureAwait(false));

    public ServerCall<RunVerdict> Run(long runId) =>
        new((call, ct) => Get<RunVerdict>($"api/runs/{runId.ToString(CultureInfo.InvariantCulture)}", ct));

    /// <summary>A level's records, with the player's own rank when the player has a key here.</summary>
    public ServerCall<RecordTable> Records(string level) =>
        new((call, ct) => Get<RecordTable>($"api/levels/{Escape(level)}/records", ct, withKey: true));

    /// <summary>A verified run's ghost, in the game's ghost file format, checked as the game reads one.</summary>
    public ServerCall<byte[]> Ghost(long runId) => new(async (call, ct) =>
    {
        var bytes = await GetBytes($"api/runs/{runId.ToString(CultureInfo.InvariantCulture)}/ghost", call, ct).ConfigureAwait(false);
        if (OnlineGhosts.Read(bytes) is null) throw new ServerRefusal(0, "the level server's ghost is damaged");
        return bytes;
    });

    /// <summary>Rates a level 1 to 5 stars, once per player.</summary>
    public ServerCall<bool> Rate(string level, int stars) => new(async (call, ct) =>
    {
        await Send(HttpMethod.Post, $"api/levels/{Escape(level)}/rating", JsonContent.Create(new { stars }, options: Json), ct)
            .ConfigureAwait(false);
        return true;
    });

    /// <summary>Reports a level, once per player.</summary>
    public ServerCall<bool> Report(string level, string reason) => new(async (call, ct) =>
    {
        await Send(HttpMethod.Post, $"api/levels/{Escape(level)}/report", JsonContent.Create(new { reason }, options: Json), ct)
            .ConfigureAwait(false);
        return true;
    });

    /// <summary>The player's key here: the kept one, or one made now by registering.</summary>
    internal async Task<string> KeyAsync(CancellationToken ct)
    {
        if (PlayerKeys.Of(Address) is { } kept) return kept.Key;
        var account = await RegisterAsync(PlayerName, ct).ConfigureAwait(false);
        return account.Key;
    }

    private async Task<PlayerAccount> RegisterAsync(string name, CancellationToken ct)
    {
        if (!ValidName(name)) name = "PLAYER";
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Address, "api/players"))
        {
            Content = JsonContent.Create(new { name }, options: Json),
        };
        var account = await Answer<PlayerAccount>(request, ct).ConfigureAwait(false);
        PlayerKeys.Keep(Address, account.Id.ToString(CultureInfo.InvariantCulture), account.Key);
        return account;
    }

    /// <summary>A display name a server takes: 3 to 20 letters, digits and spaces.</summary>
    public static bool ValidName(string name) =>
        name.Length is >= 3 and <= 20 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == ' ') && name.Trim().Length >= 3;

    private async Task<T> Get<T>(string path, CancellationToken ct, bool withKey = false)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(Address, path));
        if (withKey && PlayerKeys.Of(Address) is { } kept) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", kept.Key);
        return await Answer<T>(request, ct).ConfigureAwait(false);
    }

    private async Task<T> Send<T>(HttpMethod method, string path, HttpContent body, CancellationToken ct)
    {
        string key = await KeyAsync(ct).ConfigureAwait(false);
        using var request = new HttpRequestMessage(method, new Uri(Address, path)) { Content = body };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        return await Answer<T>(request, ct).ConfigureAwait(false);
    }

    // A write whose answer has no body (204).
    private async Task Send(HttpMethod method, string path, HttpContent body, CancellationToken ct)
    {
        string key = await KeyAsync(ct).ConfigureAwait(false);
        using var request = new HttpRequestMessage(method, new Uri(Address, path)) { Content = body };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        using var response = await Http.SendAsync(request, ct).ConfigureAwait(false);
        await Refuse(response, ct).ConfigureAwait(false);
    }

    private static async Task<T> Answer<T>(HttpRequestMessage request, CancellationToken ct)
    {
        using var response = await Http.SendAsync(request, ct).ConfigureAwait(false);
        await Refuse(response, ct).ConfigureAwait(false);
        return await response.Content.ReadFromJsonAsync<T>(Json, ct).ConfigureAwait(false) ??
               throw new ServerRefusal((int)response.StatusCode, "the level server's answer is empty");
    }

    private async Task<byte[]> GetBytes(string path, ServerCall<string> call, CancellationToken ct) =>
        await GetBytes(path, p => call.Progress = p, ct).ConfigureAwait(false);

    private async Task<byte[]> GetBytes(string path, ServerCall<byte[]> call, CancellationToken ct) =>
        await GetBytes(path, p => call.Progress = p, ct).ConfigureAwait(false);

    private async Task<byte[]> GetBytes(string path, Action<float> progress, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(Address, path));
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        await Refuse(response, ct).ConfigureAwait(false);
        long? length = response.Content.Headers.ContentLength;
        if (length > MaxAnswerBytes) throw new ServerRefusal(0, "the level server's answer is too large");
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var bytes = new MemoryStream();
        var buffer = new byte[16 << 10];
        progress(0f);
        while (true)
        {
            int n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (bytes.Length + n > MaxAnswerBytes) throw new ServerRefusal(0, "the level server's answer is too large");
            bytes.Write(buffer, 0, n);
            if (length > 0) progress(Math.Min(1f, bytes.Length / (float)length.Value));
        }
        progress(1f);
        return bytes.ToArray();
    }

    // A refusal's body is the server's one line.
    private static async Task Refuse(HttpResponseMessage response, CancellationToken ct)
    {
        if (response.IsSuccessStatusCode) return;
        int status = (int)response.StatusCode;
        if (response.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable)
        {
            var wait = response.Headers.RetryAfter?.Delta;
            throw new ServerRefusal(status, wait is { } w
                ? string.Create(CultureInfo.InvariantCulture, $"the level server is busy: try again in {Math.Ceiling(w.TotalSeconds)} s")
                : "the level server is busy: try again later");
        }
        string line = "";
        try
        {
            var text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            line = OneLine(text.Length > 200 ? text[..200] : text);
        }
        catch (HttpRequestException)
        {
        }
        throw new ServerRefusal(status, line.Length > 0 ? line : $"the level server answered {status}");
    }

    private static string Escape(string id) => Uri.EscapeDataString(id);

    /// <summary>One line for a failed call.</summary>
    internal static string Explain(Exception e) => e switch
    {
        ServerRefusal r => r.Message,
        TaskCanceledException or TimeoutException => "the level server did not answer in time",
        HttpRequestException { StatusCode: null } => "the level server cannot be reached",
        HttpRequestException h => OneLine(h.Message),
        JsonException or NotSupportedException or InvalidOperationException => "the level server's answer is not understood",
        IOException or UnauthorizedAccessException => "the player's key could not be kept: " + OneLine(e.Message),
        _ => OneLine(e.Message),
    };

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
