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

    /// <summary>
    /// Makes the scene's objects a step at a time, yielding the share of the work done (rising to 1) after each
    /// step, so that a background load can spread them over frames. Nothing wakes until the scene is switched in.
    /// A scene that cannot be cut into steps builds in one.
    /// </summary>
    IEnumerable<float> InstantiateInSteps(Runtime runtime, Scene scene)
    {
        Instantiate(runtime, scene);
        return [1f];
    }
}

/// <summary>A broken scene or prefab file. The message is one line: file, object, field and what is wrong.</summary>
public sealed class SceneLoadException(string message) : Exception(message);
