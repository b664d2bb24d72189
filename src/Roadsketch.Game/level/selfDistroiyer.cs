using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The mark of an object that a continue from a checkpoint clears away.</summary>
public class selfDistroiyer : Behaviour
{
    public bool er;
    public string isBlast = "";

    /// <summary>Removes this object.</summary>
    public void selefDestroind()
    {
        Destroy(GameObject);
        isBlast = "distroind";
    }
}
