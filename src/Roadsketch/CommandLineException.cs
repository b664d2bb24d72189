namespace Roadsketch;

/// <summary>A command line the game cannot run with. The message is one line, meant for the user.</summary>
public sealed class CommandLineException(string message) : Exception(message);
