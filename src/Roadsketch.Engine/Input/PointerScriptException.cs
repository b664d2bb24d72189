namespace Roadsketch.Engine;

/// <summary>A pointer script that cannot go on while the game runs (a tap on a control that is not there). The
/// message is one line naming the script line.</summary>
public sealed class PointerScriptException(string message) : Exception(message);
