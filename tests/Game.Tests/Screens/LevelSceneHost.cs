using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

/// <summary>
/// The real level scene in a headless host: scene 0 holds the profile's <see cref="DataLoader"/> (kept across
/// scenes, as in the game), scene 5 is <see cref="LevelScene.Build"/>, and scene 4 is an empty stand-in for the
/// ad interlude the level run leaves for. Records every popup state edge with the game time it came at.
/// </summary>
internal sealed class LevelSceneHost : IDisposable
{
    private const int UnscriptedLevel = 42;

    public readonly HeadlessHost Host;
    public readonly List<(bool Visible, double Time)> States = new();

    /// <summary>Game time at which the level scene was built (the HUD's timers count from here).</summary>
    public readonly double LoadTime;
    private readonly Events.DialogStateChanged _onState;

    private LevelSceneHost(Action<Scene>? extra)
    {
        var catalog = new SceneCatalog()
            .Add(0, s => s.CreateNode("Profile").Add(new DataLoader()))
            .Add(4, _ => { })
            .Add(LevelScene.Number, s =>
            {
                LevelScene.Build(s);
                extra?.Invoke(s);
            });
        Host = new HeadlessHost(catalog);
        Host.Step();
        // A level number with no script: these tests drive the HUD and popups themselves, without a story.
        DataLoader.Instance!.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = UnscriptedLevel });
        Scenes.Load(LevelScene.Number);
        // The scene is built at the start of the next frame, before that frame's clock moves on.
        LoadTime = GameTime.Time;
        Host.Step();
        _onState = (visible) => States.Add((visible, GameTime.Time));
        Events.OnDialogStateChanged += _onState;
    }

    /// <summary>Opens the level scene; <paramref name="extra"/> adds to it after the builder.</summary>
    public static LevelSceneHost Start(Action<Scene>? extra = null) => new(extra);

    public GUIManagerGame Hud => Host.Scene.FindFirst<GUIManagerGame>()
        ?? Host.Scene.Root.GetComponentInChildren<GUIManagerGame>(includeInactive: true)!;

    public ShowDialog Presenter => Hud.Node.GetComponentInChildren<ShowDialog>(includeInactive: true)!;

    public DataLevelExtended Run => DataLoader.Instance!.CurrentLevel!;

    public GameManager Game => GameManager.Instance!;

    public static double Time => GameTime.Time;

    public static float Speed => GameTime.Scale;

    /// <summary>Raises a request between frames, as a component would, and returns the popup it made (or null).</summary>
    public Node? Request(string message, Events.DialogTypes kind)
    {
        var parent = kind == Events.DialogTypes.Toast ? Presenter.ToastPopups! : Presenter.DialogPopups!;
        int before = parent.ChildCount;
        Events.InvokeOnDialogRequest(message, kind);
        return parent.ChildCount > before ? parent.GetChild(parent.ChildCount - 1) : null;
    }

    /// <summary>Steps until the condition holds; fails the test if it never does within the limit.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 60, string what = "condition")
    {
        if (!Host.RunUntil(condition, maxFrames)) Assert.Fail($"Timed out waiting for {what}");
    }

    /// <summary>The label's text now.</summary>
    public static string TextOf(Node popup) => popup.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    public int Count(string logLine) => Host.LogLines.Count(l => l == logLine);

    public void Dispose()
    {
        Events.OnDialogStateChanged -= _onState;
        Host.Dispose();
    }
}
