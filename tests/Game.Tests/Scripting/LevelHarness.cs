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

    private LevelHarness(int levelId, Action<Scene>? design, float frameTime)
    {
        _assets = new TestAssets("Sounds/quest_update");
        Host = new HeadlessHost(Catalog(this, design), resources: _assets.Loader, frameTime: frameTime);
        Host.Step();
        DataLoader.Instance!.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = levelId });
        Scenes.Load(LevelScene.Number);
        Host.Step();
    }

    /// <summary>The scenes a level test needs, with the probe's recorder in the level scene.</summary>
    public static SceneCatalog Catalog(LevelProbe probe, Action<Scene>? design) => new SceneCatalog()
        .Add(0, s => s.CreateNode("Loader").Add(new DataLoader()))
        .Add(4, _ => { })
        .Add(LevelScene.Number, s =>
        {
            LevelScene.Build(s);
            s.CreateNode("Recorder").Add(probe.MakeRecorder());
            design?.Invoke(s);
        });

    /// <summary>Loads the level scene for <paramref name="levelId"/>; the scene's first frame has run when this returns.</summary>
    public static LevelHarness Start(int levelId, Action<Scene>? design = null, float frameTime = 1f / 60f) =>
        new(levelId, design, frameTime);

    /// <summary>Confirm dialogs by clicking their OK button through the host rather than by Return.</summary>
    public bool ClickOk { get; set; }

    public HeadlessHost Host { get; }

    public int Plays(string clip) => ((SilentAudioBackend)Host.Engine.Audio).PlaysOf(clip);

    /// <summary>Confirms the dialog that is up through the host's input, by Return or a click on OK, and runs the frames that see it.</summary>
    public override void ConfirmPopup()
    {
        AwaitingConfirm = false;
        if (ClickOk && OldestOkButton() is { } ok)
        {
            Assert.True(Host.Click(ok.Node), "the OK button is on screen");
            return;
        }
        Host.PressKey(Key.Return);
        Host.Step();
    }

    /// <summary>Steps until <paramref name="until"/> holds, confirming each popup once it has appeared; false if it never did.</summary>
    public bool RunConfirming(Func<bool> until, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            if (AwaitingConfirm) ConfirmPopup();
            else Host.Step();
        }
        return until();
    }

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }
}
