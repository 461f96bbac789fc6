using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Robustness.Bot;

/// <summary>
/// The whole game, headless, round and round as a player goes: opening and title once, then the level select, a
/// level played by <see cref="LevelBot"/>, the ad interlude, the results screen and its button back to the level
/// select, where the same level is chosen again. Every scene is the real one, reached through the real buttons.
/// </summary>
public sealed class LoopGame : IDisposable
{
    public HeadlessHost Host { get; }
    /// <summary>The bot of the round being played; a new one each round, so nothing of an old level stays reachable.</summary>
    public LevelBot? Bot { get; private set; }
    public int LevelId { get; }

    /// <summary>Level starts so far.</summary>
    public int Rounds { get; private set; }

    /// <summary>Results screens reached so far.</summary>
    public int Results { get; private set; }

    /// <summary>Called once each time the level select is back after a round and settled, just before the level is chosen again.</summary>
    public Action<LoopGame>? AtLevelSelect { get; set; }

    private int _lastScene = -1;
    private bool _roundDone;

    public LoopGame(int levelId, int seed, string? dataDirectory = null)
    {
        LevelId = levelId;
        Host = new HeadlessHost(GameScenes.Catalog(), seed: seed, dataDirectory: dataDirectory) { ThrowOnError = false };
        Host.Step();
        // The chosen level must be open on the level select.
        var profile = DataLoader.Instance!.LevelScores;
        profile.Levels[levelId].Unlocked = true;
        DataLoader.Instance.Save();
        _seed = seed;
    }

    private readonly int _seed;

    public int Scene => Host.Scene.Number;

    /// <summary>One move of the loop: a bot move or a frame in a level, a button press (or a few frames) elsewhere.</summary>
    public void Advance()
    {
        Host.Engine.MakeCurrent();
        int scene = Scene;
        if (scene != _lastScene)
        {
            Bot = scene == LevelScene.Number ? new LevelBot(Host, _seed + Rounds) : null;
            if (scene == LevelScene.Number) Rounds++;
            if (scene == ResultsScene.Number) Results++;
            _roundDone = scene == LevelSelectScene.Number && _lastScene == ResultsScene.Number;
            _lastScene = scene;
        }
        if (Host.Engine.PendingScene >= 0)
        {
            Host.Step();
            return;
        }
        switch (scene)
        {
            case LevelScene.Number:
                if (!Bot!.Act()) Host.Step();
                return;
            case ResultsScene.Number:
                // The first click may only land the counts; it clicks on until the screen is leaving.
                if (Host.Scene.FindFirst<GUIManagerStats>() is { IsLeaving: false, ReadyButton: { } ready } && ready.Node.ActiveInScene
                    && Host.Engine.Ui.ScreenCenterOf(ready.Node) is not null)
                    Host.Click(ready.Node);
                break;
            case LevelSelectScene.Number:
                ChooseLevel();
                break;
            case OpeningScene.Number:
            case TitleScene.Number:
                ClickFirst(b => scene == OpeningScene.Number || Label(b) == "Play");
                break;
        }
        Host.Step(5);
    }

    private void ChooseLevel()
    {
        Button? button = null;
        if (LevelId == GUIManagerLevel.FreePlayLevel)
            button = Host.Scene.FindFirst<LevelButtonFreePlay>()?.UIButtonRoot;
        else
            foreach (var b in Host.Scene.FindAll<LevelButton>())
                if (b.Level == LevelId) button = b.UIButtonRoot;
        if (button is not { Interactable: true } || Host.Engine.Ui.ScreenCenterOf(button.Node) is null) return;
        if (_roundDone)
        {
            _roundDone = false;
            AtLevelSelect?.Invoke(this);
        }
        Host.Click(button.Node);
    }

    private void ClickFirst(Func<Button, bool> which)
    {
        foreach (var b in Host.Scene.FindAll<Button>())
        {
            if (b.IsActiveAndEnabled && b.Interactable && which(b) && Host.Engine.Ui.ScreenCenterOf(b.Node) is not null)
            {
                Host.Click(b.Node);
                return;
            }
        }
    }

    private static string? Label(Button b) => b.Node.GetComponentInChildren<Text>()?.Content;

    public void Dispose() => Host.Dispose();
}
