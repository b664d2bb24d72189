namespace Roadsketch.Game;

/// <summary>A level server's answer to an upload or a submitted run: the id it will be known by (202 Accepted).</summary>
public sealed record Accepted(long Id);
