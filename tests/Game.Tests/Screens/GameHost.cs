using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

/// <summary>
/// The whole game in a headless host, with the game's own scene catalog (scene 0 first, which makes the profile
/// holder). Records every scene load and every popup request; finds widgets by name; clicks them through the real
/// pointer path.
/// </summary>
internal sealed class GameHost : IDisposable
{
    /// <summary>The game's scenes, as <see cref="GameScenes.Catalog"/> lists them.</summary>
    public static readonly (int Number, Action<Scene> Build)[] Builders =
    {
        (OpeningScene.Number, OpeningScene.Build),
        (TitleScene.Number, TitleScene.Build),
        (LevelSelectScene.Number, LevelSelectScene.Build),
        (ResultsScene.Number, ResultsScene.Build),
        (AdScene.Number, AdScene.Build),
        (LevelScene.Number, LevelScene.Build),
    };

    /// <summary>
    /// The game's scenes with some builders replaced, each scene leaving without its exit transition, so that a
    /// test can time when a scene asked to move on (a fade would only add its own length).
    /// </summary>
    public static SceneCatalog InstantExits(params (int Number, Action<Scene> Build)[] overrides)
    {
        var catalog = new SceneCatalog();
        foreach (var (number, build) in Builders)
        {
            var chosen = build;
            foreach (var o in overrides)
                if (o.Number == number) chosen = o.Build;
            catalog.Add(number, s =>
            {
                chosen(s);
                // On the scene's root, so the event hub's search finds it before any transition in the scene.
                s.Root.Add(new InstantSceneExit());
            });
        }
        return catalog;
    }

    public readonly HeadlessHost Host;
    public readonly List<int> Loads = new();
    public readonly List<(string Message, Events.DialogTypes Kind)> Requests = new();
    private readonly Events.LevelLoad _onLoad;
    private readonly Events.DialogRequest _onRequest;

    public GameHost(string? dataDirectory = null, SceneCatalog? catalog = null, Action<DataScene>? profile = null, int seed = 1)
    {
        Host = new HeadlessHost(catalog ?? GameScenes.Catalog(), seed: seed, dataDirectory: dataDirectory);
        _onLoad = level => Loads.Add(level);
        _onRequest = (message, kind) => Requests.Add((message, kind));
        Events.OnLevelLoad += _onLoad;
        Events.OnDialogRequest += _onRequest;
        Host.Step();
        profile?.Invoke(Profile);
    }

    public DataLoader Loader => DataLoader.Instance ?? throw new InvalidOperationException("no profile holder");
    public DataScene Profile => Loader.LevelScores;
    public DataLevelExtended? Run => Loader.CurrentLevel;
    public int Scene => Host.Scene.Number;
    public string SavePath => Path.Combine(Host.DataDirectory, ProfileFile.FileName);

    /// <summary>Goes straight to a scene (the profile holder from scene 0 stays), as a finished scene would.</summary>
    public void Load(int scene)
    {
        Scenes.Load(scene);
        Host.Step();
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 60, string what = "condition")
    {
        if (!Host.RunUntil(condition, maxFrames)) Assert.Fail($"Timed out waiting for {what}");
    }

    /// <summary>Steps until scene <paramref name="scene"/> is the current one and has had its first frame.</summary>
    public void StepUntilScene(int scene, float maxSeconds = 60f)
    {
        StepUntil(() => Scene == scene, (int)(maxSeconds * 60), "scene " + scene);
        Host.Step();
    }

    public Node Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException("no node " + name);

    public T Component<T>() where T : class =>
        Host.Scene.Root.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>Presses the named widget through the pointer; fails when it is not on screen.</summary>
    public void Click(string name) => Click(Find(name));

    public void Click(Node widget) => Assert.True(Host.Click(widget), $"'{widget.Name}' is not on screen");

    public int Count(string logLine) => Host.LogLines.Count(l => l == logLine);

    public int Plays(string clip) => ((SilentAudioBackend)Host.Engine.Audio).PlaysOf(clip);

    public void Dispose()
    {
        Events.OnLevelLoad -= _onLoad;
        Events.OnDialogRequest -= _onRequest;
        Host.Dispose();
    }
}
