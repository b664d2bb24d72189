namespace Roadsketch.Engine;

/// <summary>What an advert is asked for with. The game asks with no options; the house adverts need none.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    /// <summary>Builds a request; the game adds no options.</summary>
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
