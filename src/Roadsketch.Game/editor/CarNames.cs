namespace Roadsketch.Game;

/// <summary>The cars by the names the player knows them by, for the editor's lines ("WON IN 31.2 S WITH JEEP").</summary>
public static class CarNames
{
    public static string Of(int type) => type switch
    {
        1 => "COUPE",
        2 => "JEEP",
        3 => "BUGGY",
        4 => "TRUCK",
        _ => $"CAR {type}",
    };
}
