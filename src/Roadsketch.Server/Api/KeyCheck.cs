namespace Roadsketch.Server;

/// <summary>Who a write comes from: the player whose key is in <c>Authorization: Bearer KEY</c>, or nobody.</summary>
public static class KeyCheck
{
    public static string? KeyOf(HttpRequest request)
    {
        string? header = request.Headers.Authorization;
        if (header is null || !header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var key = header["Bearer ".Length..].Trim();
        return key.Length > 0 ? key : null;
    }

    public static async Task<Player?> PlayerOf(HttpRequest request, Players players) =>
        KeyOf(request) is { } key ? await players.ByKey(key) : null;
}
