namespace Roadsketch.Engine;

/// <summary>Where scenes come from: the game's scene files, or a test's hand-made scenes.</summary>
public interface ISceneSource
{
    bool Exists(int buildIndex);

    /// <summary>
    /// Reads and checks the scene; may run off the frame loop. Throws <see cref="SceneLoadException"/>
    /// with one line naming the file, the object and the field when the scene is broken.
    /// </summary>
    IPreparedScene Prepare(int buildIndex);
}

/// <summary>A scene that has been read and checked and can now be built on the frame loop.</summary>
public interface IPreparedScene
{
    string Name { get; }

    /// <summary>Makes the scene's objects in <paramref name="scene"/>. Awake runs afterwards, for all at once.</summary>
    void Instantiate(Runtime runtime, Scene scene);
}

/// <summary>A broken scene or prefab file. The message is one line: file, object, field and what is wrong.</summary>
public sealed class SceneLoadException(string message) : Exception(message);
