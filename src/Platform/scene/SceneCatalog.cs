namespace SunsideDock.Platform;

/// <summary>The game's scenes by number: each entry builds a scene's nodes under its root.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<int, Action<Scene>> _builders = new();

    public SceneCatalog Add(int number, Action<Scene> build)
    {
        _builders[number] = build;
        return this;
    }

    public bool Contains(int number) => _builders.ContainsKey(number);

    internal void Build(int number, Scene scene) => _builders[number](scene);
}
