using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class PresentationSteadyStateTests
{
    [Fact]
    public void LevelScene_WithMusicTraderCameraTurnAndReadout_AllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost(new SceneCatalog()
            .Add(0, s => s.CreateNode("Loader").Add(new DataLoader()))
            .Add(LevelScene.Number, s =>
            {
                LevelScene.Build(s);
                foreach (var script in s.FindAll<LevelSystem>()) script.Enabled = false;
            }));
        host.Step();
        Scenes.Load(LevelScene.Number);
        host.Step();
        var play = MusicManager.Instance!.Level!;

        // Wait for a layer switch and its fades to finish: the next one is at least three phrases away.
        // A switch is the one moment the countdown goes up.
        int countdown = play.PhraseEndsToSwitch;
        Assert.True(host.RunUntil(() =>
        {
            bool switched = play.PhraseEndsToSwitch > countdown;
            countdown = play.PhraseEndsToSwitch;
            return switched;
        }, 60 * 30));
        host.Scene.FindFirst<CustomEvents>()!.Timer = 0.001f;
        host.Step(MusicClips.FadeFrames + 2);
        var trader = host.Scene.FindFirst<TraderEvent>()!;
        Assert.True(host.RunUntil(() => trader.Stage == "offering", 200));
        host.Step(30);
        Events.InvokeLookAt(Events.LookTargets.Sun);
        host.Step(10);

        // A full collection inside the window, as any frame of a real game may have: the runtime drops weakly held
        // caches of its own there, and code leaning on one would allocate after it.
        // A collection first, too: the thread then holds no half-used allocation buffer. The runtime's per-thread count
        // can take in the unused rest of one at a moment of its own (seen with tiered compilation on a busy machine), a
        // few kilobytes that nothing allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.Collect();
        host.Step(50);
        GC.Collect();
        host.Step(50);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in 100 frames");
        Assert.Equal("offering", trader.Stage);                 // still waiting at its offer, polling each frame
    }
}
