/*
 * Runs a scene's node pool through whole lives of its copies, one 1/60 s frame at a time, and
 * checks what a copy keeps and loses between them. Each test builds a host, asks the scene for a
 * pool over a template, then alternates Take, GiveBack and Step. Components write their lifecycle
 * calls to a shared journal, which the tests clear before a phase so that only its own entries are
 * compared. Returns take effect in a step, so the tests step the host before looking at a copy
 * they gave back. The last test measures allocation instead of behaviour.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.SceneGraph;

public class NodePoolTests
{
    /// <summary>
    /// The built scale of 2 differs from the default on purpose: a pool that reset a copy to scale
    /// 1 would fail the later check.
    /// </summary>
    private static Template Popup(List<string> journal) => new("Popup", root =>
    {
        root.LocalScale = new Vector3(2f);
        root.Add(new Recorder { Journal = journal, Id = "p" });
        root.CreateChild("Label");
    });

    [Fact]
    public void ACopyGivenBack_LeavesAtItsDueFrame_AndComesBackOn_WithPoseAndBuiltScale_AndNoTweenOfItsLastLife()
    {
        var journal = new List<string>();
        using var host = TestScenes.Host(_ => { });
        var pool = host.Scene.Pool(Popup(journal));

        var first = pool.Take(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        host.Step();
        Assert.Equal(new[] { "p.created", "p.enabled", "p.first", "p.frame", "p.late" }, journal);
        var labelAt = first.GetChild(0).LocalPosition;
        // Both tweens last 3 s but the copy goes back after 0.5 s, so they are still running when
        // its first life ends.
        first.LocalScale = new Vector3(5f);
        first.TweenScale(new Vector3(0.5f), 3f);
        first.GetChild(0).TweenLocalPosition(new Vector3(9f), 3f);
        pool.GiveBack(first, 0.5f);

        // At 1/60 s a frame, 0.5 s is 30 frames: after 29 the copy must still be out. The next two
        // steps pass the due frame with one to spare for rounding.
        host.Step(29);
        Assert.True(first.ActiveInScene);
        journal.Clear();
        host.Step(2);
        Assert.False(first.ActiveInScene);
        Assert.Equal("p.disabled", journal[^1]);
        Assert.Equal(1, pool.Idle);

        journal.Clear();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var second = pool.Take(new Vector3(-4f, 0.5f, 6f), turn);
        Assert.Same(first, second);
        Assert.True(second.ActiveInScene);
        // The pool puts the root back; where the tween had moved the label to is the caller's to set again.
        labelAt = second.GetChild(0).LocalPosition;
        // Thirty frames give a leftover tween time to show: it would have pulled the scale off 2
        // and the label off the place just read.
        host.Step(30);
        Assert.Equal(new Vector3(2f), second.LocalScale);
        Assert.Equal(labelAt, second.GetChild(0).LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(-4f, 0.5f, 6f), second.Position) < 1e-5f);
        // A quaternion and its negation are the same rotation, so the size of the dot product is
        // compared and not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, second.Rotation)) > 0.99999f);
        // The journal was cleared before the second Take, so a reused copy starts with enabled;
        // created and first belong to its first life only.
        Assert.Equal("p.enabled", journal[0]);
        Assert.DoesNotContain("p.created", journal);
        Assert.DoesNotContain("p.first", journal);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void AReturnFromAnEarlierLife_LeavesTheNextLifeAlone_AndMisuseIsRefused()
    {
        using var host = TestScenes.Host(_ => { });
        var pool = host.Scene.Pool(new Template("Bit", _ => { }));
        var node = pool.Take(Vector3.Zero, Quaternion.Identity);
        pool.GiveBack(node, 1f);
        // A second GiveBack while the first is still waiting is allowed and brings the return
        // forward: one step later the node is off, not after 60. Once it is back, a further call
        // throws.
        pool.GiveBack(node);
        host.Step();
        Assert.False(node.ActiveInScene);
        Assert.Throws<InvalidOperationException>(() => pool.GiveBack(node));

        Assert.Same(node, pool.Take(Vector3.One, Quaternion.Identity));
        // 90 frames are 1.5 s, well past the 1 s return asked for in the first life. If that
        // request were still live, it would switch the node off here.
        host.Step(90);
        Assert.True(node.ActiveInScene, "the return given in its first life must not take back its second");
        Assert.Throws<ArgumentException>(() => pool.GiveBack(host.Scene.CreateNode("stranger")));

        // Two out at once are two copies; one destroyed while it waits is never handed out again.
        var other = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(node, other);
        pool.GiveBack(other);
        host.Step();
        Spawner.Destroy(other);
        host.Step();
        var third = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(other, third);
        Assert.False(third.IsGone);
        // The two are node, still out, and third; the destroyed copy no longer counts.
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void APooledComponent_StartsEachLifeWithAFirstFrame_AndPutsItselfBackOnceSwitchedOff_WhilePrewarmedCopiesWaitUntouched()
    {
        var journal = new List<string>();
        using var host = TestScenes.Host(_ => { });
        var pool = host.Scene.Pool(new Template("Life", root =>
        {
            root.Add(new Lives { Journal = journal, Id = "a" });
            root.Add(new Recorder { Journal = journal, Id = "plain" });
        }));
        // Prewarmed copies get no lifecycle calls while they wait: the journal is still empty
        // after three steps, and created comes only with the first Take.
        pool.Prewarm(2);
        host.Step(3);
        Assert.Equal((2, 2), (pool.Count, pool.Idle));
        Assert.Empty(journal);

        var node = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, pool.Idle);
        host.Step();
        // Entries follow the order in which the components were added, so a comes before plain.
        // Its frame entries are filtered out because they carry a running count.
        Assert.Equal(new[] { "plain.created", "plain.enabled", "a.first 0", "plain.first", "plain.frame", "plain.late" },
            journal.Where(j => !j.StartsWith("a.frame", StringComparison.Ordinal)));
        journal.Clear();
        pool.GiveBack(node);
        host.Step();
        // Switched off before it puts itself back, so nothing it resets goes live in between.
        Assert.Equal(new[] { "plain.disabled", "a.returned False" }, journal.Where(j => j.EndsWith("disabled", StringComparison.Ordinal) || j.StartsWith("a.returned", StringComparison.Ordinal)));

        journal.Clear();
        Assert.Same(node, pool.Take(Vector3.Zero, Quaternion.Identity));
        host.Step();
        // The pooled component gets a first frame in each life, while the plain Recorder gets it
        // once. The 0 shows that OnReturned had cleared the frame count of the earlier life.
        Assert.Contains("a.first 0", journal);
        Assert.DoesNotContain("plain.first", journal);
        Assert.Equal(2, pool.Count);
        // Prewarm tops up to a number and does not add to it: with two copies held, asking for one
        // makes none.
        pool.Prewarm(1);
        Assert.Equal(2, pool.Count);
    }

    private sealed class Lives : Component, IPooled
    {
        public List<string> Journal = new();
        public string Id = "";
        private int _frames;

        protected override void OnFirstFrame() => Journal.Add($"{Id}.first {_frames}");
        protected override void OnFrame() => Journal.Add($"{Id}.frame {++_frames}");

        /// <summary>
        /// Notes the active state before resetting, so the journal shows whether the node was
        /// already off when this ran.
        /// </summary>
        public void OnReturned()
        {
            Journal.Add($"{Id}.returned {Node.ActiveInScene}");
            _frames = 0;
        }
    }

    [Fact]
    public void AStreamOfCopiesWithTweens_AllocatesNothing_OnceThePoolHoldsAsManyAsAreOutAtOnce()
    {
        using var host = TestScenes.Host(_ => { });
        var pool = host.Scene.Pool(new Template("Popup", root =>
        {
            root.Add(new Spinner());
            root.CreateChild("Label").Add(new Spinner());
        }));
        // Takes a copy every sixth frame and returns it 30 frames later, so about 30 / 6 = 5 are
        // out at once. The 1 s tween outlasts the 0.5 s life, so each return also cuts a tween
        // short. 600 frames make 100 copies.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 6 == 0)
                {
                    var copy = pool.Take(new Vector3(i, 0f, 0f), Quaternion.Identity);
                    copy.TweenScale(new Vector3(3f), 1f);
                    pool.GiveBack(copy, 0.5f);
                }
                host.Step();
            }
        }

        // Past the first window, where the pool grows and the runtime settles its first calls.
        Run(600);
        int held = pool.Count;
        // The fewest bytes of three windows: a one-off on this thread (a lazy static, the runtime finishing a
        // method) lands in one window only, while a pool that makes or drops anything per copy shows in all three.
        long bytes = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // This counter only grows: a collection does not lower it, so garbage made and freed
            // inside the window still counts.
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            Run(600);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(held, pool.Count);
        // Five copies overlap by the arithmetic; the range leaves room for the frame on which a
        // return lands. A pool that never reused would hold hundreds.
        Assert.InRange(held, 5, 7);
        Assert.Equal(0, bytes);   // the copies' tweens included: ended tweens are made again
    }

    private sealed class Spinner : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }
}
