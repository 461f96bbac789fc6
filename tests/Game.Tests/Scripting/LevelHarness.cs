using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>
/// The level scene in a headless host: scene 0 makes the profile, scene 5 is the real level scene (plus whatever a
/// test adds to it before its first frame), scene 4 stands for the ad interlude.
/// </summary>
internal sealed class LevelHarness : LevelProbe, IDisposable
{
    private readonly TestAssets _assets;

    private LevelHarness(int levelId, Action<Scene>? design, float frameTime, bool standInPopups)
    {
        _assets = new TestAssets("Sounds/quest_update");
        Host = new HeadlessHost(Catalog(this, design, standInPopups), resources: _assets.Loader, frameTime: frameTime);
        Host.Step();
        DataLoader.Instance!.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = levelId });
        Scenes.Load(LevelScene.Number);
        Host.Step();
    }

    /// <summary>The scenes a level test needs, with the probe's recorder (and the popup stand-in) in the level scene.</summary>
    public static SceneCatalog Catalog(LevelProbe probe, Action<Scene>? design, bool standInPopups) => new SceneCatalog()
        .Add(0, s => s.CreateNode("Loader").Add(new DataLoader()))
        .Add(4, _ => { })
        .Add(LevelScene.Number, s =>
        {
            LevelScene.Build(s);
            s.CreateNode("Recorder").Add(probe.MakeRecorder());
            if (standInPopups) s.CreateNode("Popup Stand-in").Add(new DialogStandIn());
            design?.Invoke(s);
        });

    /// <summary>Loads the level scene for <paramref name="levelId"/>; the scene's first frame has run when this returns.</summary>
    /// <remarks>Until the level scene has its own popups, a stand-in shows them and reports them on the hub the same way.</remarks>
    public static LevelHarness Start(int levelId, Action<Scene>? design = null, float frameTime = 1f / 60f, bool standInPopups = true) =>
        new(levelId, design, frameTime, standInPopups);

    public HeadlessHost Host { get; }

    public int Plays(string clip) => ((SilentAudioBackend)Host.Engine.Audio).PlaysOf(clip);

    /// <summary>Confirms the popup that is up, by Return when there is no stand-in, and runs the frame that sees it.</summary>
    public override void ConfirmPopup()
    {
        bool standIn = Scenes.FindFirst<DialogStandIn>() is not null;
        base.ConfirmPopup();
        if (!standIn) Host.PressKey(Key.Return);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }
}
