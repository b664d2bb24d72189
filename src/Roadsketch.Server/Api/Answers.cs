namespace Roadsketch.Server;

/// <summary>The server's refusals: each one line of plain text with its status.</summary>
public static class Answers
{
    public static IResult Line(int status, string line) => Results.Text(line + "\n", "text/plain; charset=utf-8", null, status);

    public static IResult BadRequest(string line) => Line(StatusCodes.Status400BadRequest, line);

    public static IResult NotFound(string line) => Line(StatusCodes.Status404NotFound, line);

    public static IResult Unauthorized() => Line(StatusCodes.Status401Unauthorized, "a write needs a valid player key (Authorization: Bearer KEY)");

    public static IResult Conflict(string line) => Line(StatusCodes.Status409Conflict, line);

    /// <summary>503 with Retry-After: a full queue, or a database that cannot be reached.</summary>
    public static IResult Busy(HttpContext context, string line, int seconds)
    {
        context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Line(StatusCodes.Status503ServiceUnavailable, line);
    }
}
