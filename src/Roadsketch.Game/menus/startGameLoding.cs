using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The start-up scene's hand-over: it counts the start-up animation's transitions, each once at its first frame
/// however long it lasts, and moves on to the next scene (the main menu) when the second one starts.
/// </summary>
public class startGameLoding : Behaviour
{
    /// <summary>The start-up animation.</summary>
    public Animator? animi;

    /// <summary>Armed: the animator was seen outside a transition since the last count.</summary>
    public bool isScreenable = true;

    /// <summary>Transitions started so far.</summary>
    public int count;

    protected override void Update()
    {
        bool inTransition = animi!.IsInTransition(0);
        Runtime.Log.Value(inTransition);
        if (inTransition && isScreenable)
        {
            isScreenable = false;
            count++;
        }
        if (!inTransition) isScreenable = true;
        Runtime.Log.Value(count);
        if (count == 2) Scenes.LoadScene(Scenes.ActiveBuildIndex + 1);
    }
}
