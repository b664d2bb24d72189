namespace Roadsketch.Engine;

/// <summary>
/// One of the game's own adverts: a kind that tells the painter how to draw it ("tip", "car", ...), a line of text
/// and a colour. The client hands them out in turn; what they show comes from the ad settings file.
/// </summary>
public sealed record HouseCreative(string Kind, string Text, Color Color);
