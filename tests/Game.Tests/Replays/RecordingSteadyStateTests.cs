using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Replays;

/// <summary>Allocation counts taken alone: other tests running beside this one fill caches that engines share.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountsCollection
{
    public const string Name = "Allocation counts";
}

[Collection(AllocationCountsCollection.Name)]
public class RecordingSteadyStateTests
{
    private static HeadlessHost Level(bool record)
    {
        var host = new HeadlessHost(new SceneCatalog()
            .Add(0, s =>
            {
                s.CreateNode("Loader").Add(new DataLoader());
                s.CreateNode("Replays").Add(new ReplayDirector { CheckpointFrames = 60 });
            })
            .Add(LevelScene.Number, s =>
            {
                LevelScene.Build(s);
                foreach (var script in s.FindAll<LevelSystem>()) script.Enabled = false;
            }));
        host.Step();
        Scenes.Load(LevelScene.Number);
        host.Step();
        // Both start from the seed the recorder gave the level; one then stops, so the two play the same frames.
        if (!record) host.Engine.Replay.StopRecording();
        host.Step(600);
        return host;
    }

    /// <summary>
    /// Recording allocates nothing in the frame: the level scene recorded and the same scene not recorded, frame for
    /// frame side by side, allocate the same bytes (the scene's own, such as a music switch's fades), over frames that
    /// cross several chunks of the tape and take state checksums on the way.
    /// </summary>
    [Fact]
    public void RecordingTheLevelScene_AddsNoAllocationToAnyFrame()
    {
        using var on = Level(record: true);
        using var off = Level(record: false);
        var recording = on.Engine.Replay.Recording!;
        int checkpoints = recording.Checkpoints.Count;
        int frames = FrameTape.ChunkFrames * 2 + 100, differing = 0;
        long onBytes = 0, offBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            // A real game's frames leave the pool many seconds to make the next chunk; these come far faster.
            SpinWait.SpinUntil(() => recording.Frames.SpareReady, 5000);
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            on.Step();
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            // This side, too, starts with no half-used allocation buffer, as the collection above leaves the thread: the
            // runtime's per-thread count can take in the unused rest of one at a moment of its own (seen with tiered
            // compilation on a busy machine), kilobytes that nothing allocated. Any collection empties it; the
            // youngest generation's is the cheap one.
            GC.Collect(0);
            off.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            onBytes += a;
            offBytes += b;
            if (a != b) differing++;
        }
        Assert.True(onBytes == offBytes && differing == 0,
            $"recorded {onBytes} B, not recorded {offBytes} B over {frames} frames; {differing} frames differ");
        Assert.Equal(0, recording.Frames.LateChunks);
        Assert.True(recording.Checkpoints.Count - checkpoints >= frames / 60 - 1);
        Assert.Null(off.Engine.Replay.Recording);
    }
}
