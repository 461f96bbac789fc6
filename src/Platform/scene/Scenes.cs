namespace SunsideDock.Platform;

/// <summary>Scenes by number. A load replaces the current scene at the start of the next frame.</summary>
public static class Scenes
{
    /// <summary>Asks for scene <paramref name="number"/>; the current frame finishes first. The last request in a frame wins.</summary>
    public static void Load(int number) => Engine.Current.RequestScene(number);

    /// <summary>The number of the active scene.</summary>
    public static int Current => Engine.Current.Scene.Number;

    public static Scene Active => Engine.Current.Scene;

    /// <summary>Moves a top-level node out of the scene so that it lives across scene loads.</summary>
    public static void KeepAcrossScenes(Node node) => Engine.Current.KeepAcrossScenes(node);

    /// <summary>Raised after a new scene has been built and enabled, with its number.</summary>
    public static event Action<int>? Loaded
    {
        add => Engine.Current.SceneLoaded += value;
        remove => Engine.Current.SceneLoaded -= value;
    }

    public static T? FindFirst<T>() where T : class => Engine.Current.Scene.FindFirst<T>();
}
