namespace Roadsketch.Game;

/// <summary>A level server's refusal: its HTTP status (0 when the answer itself was unusable) and its one line.</summary>
public sealed class ServerRefusal(int status, string line) : Exception(line)
{
    public int Status { get; } = status;
}
