namespace Roadsketch.Game;

/// <summary>
/// The names by which the level recognises the car's parts, compared exactly (letter case and spaces count):
/// the body "cars", the cabin "pngwave (2) 1", the bumper "carPng" and the wheels "pngwave (3)" and "font".
/// Every part collects coins and fuel and sets off bombs; only the body and the cabin crash.
/// </summary>
public static class CarBody
{
    public const string Body = "cars";
    public const string Cabin = "pngwave (2) 1";
    public const string Bumper = "carPng";
    public const string RearWheel = "pngwave (3)";
    public const string FrontWheel = "font";

    /// <summary>A part of the car: picks up coins and fuel, sets off bombs.</summary>
    public static bool Collects(string name) =>
        name == Body || name == Cabin || name == Bumper || name == RearWheel || name == FrontWheel;

    /// <summary>The body or the cabin: what crashes on a crash collider.</summary>
    public static bool Crashes(string name) => name == Body || name == Cabin;
}
