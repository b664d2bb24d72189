namespace Roadsketch.Desktop;

/// <summary>The desktop host cannot do what was asked (no display, a screenshot that cannot be written).
/// The message is one line for the user.</summary>
public sealed class HostException(string message) : Exception(message);
