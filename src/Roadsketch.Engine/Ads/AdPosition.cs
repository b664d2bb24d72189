namespace Roadsketch.Engine;

/// <summary>Where on the screen a banner sits, centred across the width.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
