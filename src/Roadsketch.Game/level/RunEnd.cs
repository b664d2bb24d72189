namespace Roadsketch.Game;

/// <summary>Why a run stopped and the back menu came: the line the panel shows says so.</summary>
public enum RunEnd
{
    /// <summary>Nothing noted yet.</summary>
    None,

    /// <summary>The car's body or cabin hit a crash collider (spikes, a rock, a pit's floor).</summary>
    Crashed,

    /// <summary>The car fell below the level or went past one of its ends.</summary>
    FellOut,

    /// <summary>The car stood still too long with its tank empty.</summary>
    OutOfFuel,

    /// <summary>The car stood still for the stand-still time with fuel left.</summary>
    StoodStill,
}
