namespace Tessel.Engine;

/// <summary>
/// Loads and replaces the scenes of the current engine. Objects marked to survive live in a scene
/// of their own that is never unloaded. A load asked for during a frame happens at the start of
/// the next one.
/// </summary>
public static class SceneManager
{
    private static SceneLoader Scenes => EngineContext.Current.Scenes;

    /// <summary>The scene being played.</summary>
    public static Scene ActiveScene => Scenes.Active;

    /// <summary>The scene that keeps objects across scene changes.</summary>
    public static Scene PersistentScene => Scenes.Persistent;

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public static void LoadScene(SceneDefinition definition) => Scenes.Load(definition);

    /// <summary>Replaces the active scene at once (used by hosts to open the first scene).</summary>
    public static void LoadSceneNow(SceneDefinition definition) => Scenes.Activate(definition);

    /// <summary>Starts loading a scene in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(SceneDefinition definition) => Scenes.LoadAsync(definition);

    /// <summary>Every object of the active and persistent scenes, persistent ones first.</summary>
    public static IEnumerable<GameObject> AllObjects
    {
        get
        {
            var scenes = Scenes;
            return scenes.Persistent.Objects.Concat(scenes.Active.Objects);
        }
    }
}
