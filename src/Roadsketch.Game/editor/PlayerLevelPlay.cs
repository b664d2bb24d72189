using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Plays a player's level: build index <see cref="PlayerLevelRules.PlayScene"/> is served from the level's text
/// (checked by the content loader with the players' policy), with the game's <see cref="PlayerLevelSession"/> added
/// to it, and loaded at the end of the frame. One mechanism for the command line, MY LEVELS, the editor's test play
/// and the proof.
/// </summary>
public static class PlayerLevelPlay
{
    /// <summary>Serves the play scene from <paramref name="text"/>; <paramref name="session"/> sets up the game's object.</summary>
    public static void Serve(Runtime runtime, string file, string text, Action<PlayerLevelSession> session)
    {
        var source = Files(runtime);
        var level = PlayerLevelReader.Read(text);
        int proof = level.Proven ? level.Proof!.Frames : 0;
        source.SetOutsideScene(PlayerLevelRules.PlayScene, new SceneFileSource.OutsideScene(file, text,
            PlayerLevelRules.Policy, "player level", (rt, scene) =>
            {
                var go = rt.CreateObject("player level", scene);
                var s = go.AddComponent<PlayerLevelSession>();
                s.ProofFrames = proof;
                s.ContentHash = level.ContentHash();
                session(s);
            }));
    }

    /// <summary>Serves and loads the level at the end of this frame.</summary>
    public static void Load(Runtime runtime, string file, string text, Action<PlayerLevelSession> session)
    {
        Serve(runtime, file, text, session);
        runtime.Scenes.LoadScene(PlayerLevelRules.PlayScene);
    }

    public static SceneFileSource Files(Runtime runtime) =>
        runtime.Scenes.Source as SceneFileSource ??
        throw new InvalidOperationException("players' levels are scene files, and this game's scenes are not files");
}
