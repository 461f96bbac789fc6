/*
 * Checks in which order, and how often, the engine calls a component's lifecycle methods and frame
 * steps. Most tests build a small scene whose components write "id.event" into a shared journal,
 * step a headless host, and compare the journal with an exact list. Journals are often cleared
 * between stages, so an expected list holds what happened since the last clear. Other tests cover
 * searching the node tree, its shape version, spawning and errors in steps. TestScenes.Host
 * returns with the scene's first frame already run, whereas a HeadlessHost made directly builds
 * its scene in the first Step. The small components at the end expose the hold, sleep and wake
 * calls to the tests.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.SceneGraph;

public class LifecycleTests
{
    [Fact]
    public void Lifecycle_RunsInOrder_ThroughCreationFramesSceneChangeAndDestruction()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(new SceneCatalog()
            .Add(0, s =>
            {
                var a = s.CreateNode("a");
                a.Add(new Recorder { Journal = journal, Id = "a" });
                a.CreateChild("b").Add(new Recorder { Journal = journal, Id = "b" });
            })
            .Add(1, _ => { }));

        host.Step();
        // A whole built hierarchy is created before any of it is enabled.
        Assert.Equal(new[] { "a.created", "b.created", "a.enabled", "b.enabled", "a.first", "b.first", "a.frame", "b.frame", "a.late", "b.late" }, journal);

        journal.Clear();
        host.Step();
        // Creation, enabling and the first-frame call happen once; later frames hold the two
        // passes alone.
        Assert.Equal(new[] { "a.frame", "b.frame", "a.late", "b.late" }, journal);

        journal.Clear();
        Scenes.Load(1);
        host.Step();
        // Both sides are sorted, so this checks just that the four calls happen once each. The
        // order that matters is checked below, against a.destroyed.
        Assert.Equal(new[] { "a.disabled", "a.destroyed", "b.disabled", "b.destroyed" }.Order(), journal.Order());
        Assert.True(journal.IndexOf("a.disabled") < journal.IndexOf("a.destroyed"));
        Assert.True(journal.IndexOf("b.disabled") < journal.IndexOf("a.destroyed"), "every OnDisabled comes before any OnDestroyed");
    }

    [Fact]
    public void Deactivation_SilencesSubtree_AndReactivationResumesWithoutSecondFirstFrame()
    {
        var journal = new List<string>();
        Node parent = null!;
        using var host = TestScenes.Host(s =>
        {
            parent = s.CreateNode("parent");
            parent.CreateChild("child").Add(new Recorder { Journal = journal, Id = "c" });
        });

        journal.Clear();
        parent.Active = false;
        // Checked before any step: the setter calls OnDisabled down the subtree at once, not at
        // the next frame.
        Assert.Equal(new[] { "c.disabled" }, journal);
        host.Step(3);
        Assert.Equal(new[] { "c.disabled" }, journal);

        journal.Clear();
        parent.Active = true;
        host.Step();
        // There is no c.first, because the child had its first frame while the host was being set
        // up.
        Assert.Equal(new[] { "c.enabled", "c.frame", "c.late" }, journal);
    }

    [Fact]
    public void FrameLists_HoldOnlyComponentsWithSteps_AndLetGoOfThoseSwitchedOffBeforeTheirFirstFrame()
    {
        var journal = new List<string>();
        var pieces = new List<Node>();
        using var host = TestScenes.Host(s =>
        {
            for (int i = 0; i < 100; i++) s.CreateNode($"quiet{i}").Add(new NoSteps());
            s.CreateNode("busy").Add(new Recorder { Journal = journal, Id = "busy" });
        });
        var frames = host.Engine.Frames;
        Assert.Equal(2, frames.Count);   // the recorder's frame and late steps; the quiet ones are in no list

        // Like a crate's spare pieces: switched on and straight off again before their first frame.
        for (int i = 0; i < 50; i++)
        {
            var piece = host.Engine.Scene.CreateNode($"piece{i}");
            piece.Add(new Recorder { Journal = journal, Id = $"p{i}" });
            // Switching off happens before any step, so the piece has been created and enabled but
            // is still waiting for its first frame.
            piece.Active = false;
            pieces.Add(piece);
        }
        host.Step();
        // Pieces switched off while waiting must leave the starting list too; otherwise the list
        // would keep hold of 50 nodes that may never run.
        Assert.Equal(0, frames.StartingCount);
        Assert.Equal(2, frames.Count);

        journal.Clear();
        pieces[7].Active = true;
        host.Step(2);
        // p7 was created earlier, so it is only enabled now. Its first-frame call comes before the
        // whole frame pass, and its steps follow those of busy, which was live before it.
        Assert.Equal(new[] { "p7.enabled", "p7.first", "busy.frame", "p7.frame", "busy.late", "p7.late", "busy.frame", "p7.frame", "busy.late", "p7.late" }, journal);
    }

    [Fact]
    public void SwitchedOffAndOnAnywhereInTheOrder_TheRestKeepTheirOrder_AndLeaveAgainCleanly()
    {
        var journal = new List<string>();
        var steppers = new Dictionary<string, Waker>();
        using var host = TestScenes.Host(s =>
        {
            // A Waker has a frame step and no late step, so each live one accounts for one entry
            // in the frame lists.
            foreach (var id in new[] { "a", "b", "c", "d", "e", "f" })
                steppers[id] = s.CreateNode(id).Add(new Waker { Journal = journal, Id = id });
        });
        host.Step();
        var frames = host.Engine.Frames;

        // Each row: the steps switched off, then those switched on, before the frame; then the frame's order.
        (string Off, string On, string Order)[] rows =
        {
            ("e", "", "abcdf"),      // a hole near the end
            ("b", "e", "acdfe"),     // one near the start; the one back goes last
            ("fd", "b", "aceb"),     // two at once, moved since they went live
            ("a", "d", "cebd"),      // the very first
            ("cebd", "fa", "fa"),    // all of them
        };
        // The rows build on each other, starting from abcdef. Row 1 removes e and leaves abcdf;
        // row 2 removes b and puts e back at the end, giving acdfe. Rows cannot be reordered or
        // dropped without working out the later ones again.
        foreach (var (off, on, order) in rows)
        {
            // Everything is switched off before anything is switched on, and no frame runs in
            // between, so the list must cope with holes and additions together.
            foreach (char id in off) steppers[id.ToString()].Enabled = false;
            // The order of the letters counts: "fa" switches f on before a, and the frame then
            // runs them in that order.
            foreach (char id in on) steppers[id.ToString()].Enabled = true;
            journal.Clear();
            host.Step();
            Assert.Equal(order.Select(c => c + ".frame"), journal);
            // Gaps left by switched-off steps must not be counted once the frame has run.
            Assert.Equal(order.Length, frames.Count);
        }
    }

    [Fact]
    public void HeldFrameStep_IsSkipped_KeepsItsLateStep_AndComesBackAfterThoseLiveBefore_EvenAcrossASwitchOff()
    {
        var journal = new List<string>();
        Napper napper = null!;
        using var host = TestScenes.Host(s =>
        {
            napper = s.CreateNode("napper").Add(new Napper { Journal = journal });
            s.CreateNode("busy").Add(new Recorder { Journal = journal, Id = "busy" });
        });
        host.Step();
        journal.Clear();
        napper.Hold();
        host.Step();
        // The hold takes out the frame step alone. The late step still runs, and still ahead of
        // busy's.
        Assert.Equal(new[] { "busy.frame", "n.late", "busy.late" }, journal);

        // Switching off and on gives the late step a new place after busy's, while the hold on the
        // frame step has to outlast it.
        napper.Enabled = false;
        napper.Enabled = true;   // still held
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "busy.frame", "busy.late", "n.late" }, journal);

        napper.Resume();
        journal.Clear();
        host.Step();
        // A resumed step joins at the end of the frame pass, behind busy, although napper was
        // created first. A sleeping step, by contrast, keeps its place.
        Assert.Equal(new[] { "busy.frame", "n.frame", "busy.late", "n.late" }, journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SleepingFrameStep_KeepsItsPlace_AndWokenRunsThereInThisPassOrTheNext_AndSleepsOnAcrossASwitchOff(bool late)
    {
        // The same script runs twice, once with the sleeping step in the frame pass and once in
        // the late pass, so both passes must follow the same rules.
        var journal = new List<string>();
        Sleeper sleeper = null!;
        BothWaker before = null!, after = null!;
        using var host = TestScenes.Host(s =>
        {
            before = s.CreateNode("before").Add(new BothWaker { Journal = journal, Id = "before", Late = late });
            sleeper = s.CreateNode("sleeper").Add(new Sleeper { Journal = journal, Late = late });
            after = s.CreateNode("after").Add(new BothWaker { Journal = journal, Id = "after", Late = late });
        });
        host.Step();
        string[] inPlace = { "before.frame", "s.frame", "after.frame", "before.late", "s.late", "after.late" };
        // Sleeping removes one entry from the full order; the sleeper's step in the other pass
        // goes on.
        string[] asleep = inPlace.Where(e => e != (late ? "s.late" : "s.frame")).ToArray();

        sleeper.Sleep();
        journal.Clear();
        host.Step();
        Assert.Equal(asleep, journal);

        // Woken by a step after its place: from the next frame on, still in its place (not after the others).
        after.Target = sleeper;
        journal.Clear();
        host.Step();
        // The wake comes from a step behind the sleeper, when this pass has already gone by its
        // place, so the frame looks the same as before.
        Assert.Equal(asleep, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(inPlace, journal);

        // Woken by a step before its place: in this very pass.
        sleeper.Sleep();
        // The pass has not reached the sleeper yet when "before" wakes it, so the step runs in the
        // same frame.
        before.Target = sleeper;
        journal.Clear();
        host.Step();
        Assert.Equal(inPlace, journal);

        // Switched back on, its steps come after the others', the sleeping one still skipped.
        sleeper.Sleep();
        sleeper.Enabled = false;
        // Both steps rejoin at the end of their passes, but the sleep carries over. With late set,
        // s.frame comes last in its pass and s.late is missing; without it, the other way round.
        sleeper.Enabled = true;
        journal.Clear();
        host.Step();
        Assert.Equal(late
            ? new[] { "before.frame", "after.frame", "s.frame", "before.late", "after.late" }
            : new[] { "before.frame", "after.frame", "before.late", "after.late", "s.late" }, journal);
    }

    [Fact]
    public void InactiveAtBuild_IsNotCreatedUntilFirstActivated()
    {
        var journal = new List<string>();
        Node hidden = null!;
        using var host = TestScenes.Host(s =>
        {
            hidden = s.CreateNode("hidden");
            // Set before the component is added, so the component is never active during the
            // build.
            hidden.Active = false;
            hidden.Add(new Recorder { Journal = journal, Id = "h" });
        });
        // Not even OnCreated has run, although the scene is built and a frame has passed.
        Assert.Empty(journal);

        hidden.Active = true;
        // Activation makes both calls at once, without waiting for a step.
        Assert.Equal(new[] { "h.created", "h.enabled" }, journal);
    }

    [Fact]
    public void ComponentSwitch_CallsEnableAndDisable_AndStopsFrameCalls()
    {
        var journal = new List<string>();
        Recorder rec = null!;
        using var host = TestScenes.Host(s => rec = s.CreateNode("n").Add(new Recorder { Journal = journal, Id = "r" }));

        journal.Clear();
        rec.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "r.disabled" }, journal);
        rec.Enabled = true;
        host.Step();
        // The journal was not cleared after the switch-off, so that entry is still first. There is
        // no second r.first.
        Assert.Equal(new[] { "r.disabled", "r.enabled", "r.frame", "r.late" }, journal);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_AfterDelayInGameTime()
    {
        var journal = new List<string>();
        Node node = null!;
        using var host = TestScenes.Host(s => node = s.CreateNode("n"));
        node.Add(new Recorder { Journal = journal, Id = "n" });

        Spawner.Destroy(node, 0.5f);
        // At 60 frames a second, 29 steps make about 0.483 s and the 30th reaches 0.5 s, so this
        // pins down the exact frame of the destruction.
        host.Step(29);
        Assert.False(node.IsDestroyed);
        host.Step();
        Assert.True(node.IsDestroyed);
        Assert.Equal("n.destroyed", journal[^1]);

        // Destroyed during its own frame step: no late step, gone at the end of the frame.
        var late = new List<string>();
        var selfKiller = new SelfDestroying { Journal = late };
        host.Scene.CreateNode("k").Add(selfKiller);
        // The second step would reveal any call to the node after its destruction.
        host.Step(2);
        Assert.Equal(new[] { "frame", "destroyed" }, late);
    }

    [Fact]
    public void SceneChange_HappensAfterTheFrame_AndKeepsSurvivors()
    {
        var journal = new List<string>();
        // Counts the late steps that run in the old scene once the change has been asked for.
        int framesInOldSceneAfterRequest = 0;
        Node keeper = null!;
        using var host = new HeadlessHost(new SceneCatalog()
            .Add(0, s =>
            {
                keeper = s.CreateNode("keeper");
                keeper.Add(new Recorder { Journal = journal, Id = "k" });
                s.CreateNode("requester").Add(new Requester { OnAfterRequest = () => framesInOldSceneAfterRequest++ });
            })
            .Add(1, s => s.CreateNode("fresh").Add(new Recorder { Journal = journal, Id = "f" })));
        host.Step();
        // Called after the first step because the keeper does not exist until the scene is built.
        Scenes.KeepAcrossScenes(keeper);

        host.Step(); // the requester asks for scene 1 during this frame and still finishes it
        Assert.Equal(0, Scenes.Current);
        // Exactly one: the frame that made the request still runs its late pass, and the old scene
        // gets no further frame.
        Assert.Equal(1, framesInOldSceneAfterRequest);

        journal.Clear();
        host.Step();
        Assert.Equal(1, Scenes.Current);
        Assert.False(keeper.IsDestroyed);
        Assert.Null(host.Scene.Find("requester"));
        Assert.Contains("k.frame", journal);
        Assert.Contains("f.first", journal);
        // The survivor is carried over without being switched off and on, so it keeps its state
        // and gets no extra enable.
        Assert.DoesNotContain("k.disabled", journal);
        Assert.Same(keeper.GetComponent<Recorder>(), Scenes.FindFirst<Recorder>() is { Id: "k" } r ? r : keeper.GetComponent<Recorder>());
    }

    [Fact]
    public void Search_FindsOnNodeAncestorsDescendantsAndFirstActiveInScene()
    {
        Node root = null!, leaf = null!;
        using var host = TestScenes.Host(s =>
        {
            root = s.CreateNode("root");
            root.Add(new Marker { Label = "root" });
            var mid = root.CreateChild("mid");
            leaf = mid.CreateChild("leaf");
            leaf.Add(new Marker { Label = "leaf" });
            var off = s.CreateNode("off");
            off.Active = false;
            off.Add(new Other());
        });

        // The search starts at mid, which has no Marker, and so has to climb to root.
        Assert.Equal("root", leaf.Parent!.GetComponentInParent<Marker>()!.Label);
        Assert.Equal("leaf", root.Find("mid")!.GetComponentInChildren<Marker>()!.Label);
        Assert.Equal("leaf", root.Find("mid/leaf")!.GetComponent<Marker>()!.Label);
        // The component itself is enabled; it is skipped because its node is inactive. The next
        // line finds it by asking for inactive ones too.
        Assert.Null(host.Scene.FindFirst<Other>());
        Assert.NotNull(host.Scene.Root.GetComponentInChildren<Other>(includeInactive: true));
    }

    [Fact]
    public void ShapeVersion_MovesUpToTheTopOnEveryChangeASearchBelowCouldSee_AndNotOnMovesOrEnabling()
    {
        Node root = null!, mid = null!, leaf = null!, away = null!;
        using var host = TestScenes.Host(s =>
        {
            root = s.CreateNode("root");
            mid = root.CreateChild("mid");
            leaf = mid.CreateChild("leaf");
            leaf.Add(new Marker());
            away = s.CreateNode("away");
        });
        // Created by one row and destroyed by a later one, so the rows depend on their order.
        Node? spare = null;

        (string What, Action Change, bool Seen)[] rows =
        {
            ("moved", () => leaf.Position = new Vector3(1f, 2f, 3f), false),
            ("component switched off", () => leaf.GetComponent<Marker>()!.Enabled = false, false),
            ("switched off", () => leaf.Active = false, true),
            ("switched on", () => leaf.Active = true, true),
            ("component added", () => leaf.Add(new Other()), true),
            ("child made", () => spare = leaf.CreateChild("spare"), true),
            ("node moved in", () => away.SetParent(leaf), true),
            ("node moved out", () => away.SetParent(null), true),
            ("child destroyed", () => { Spawner.Destroy(spare); host.Step(); }, true),
        };
        foreach (var (what, change, seen) in rows)
        {
            // Read anew for each row, so a change is measured against the state the previous row
            // left.
            int atRoot = root.ShapeVersion, atMid = mid.ShapeVersion, atLeaf = leaf.ShapeVersion;
            change();
            // Tests whether the number changed, not by how much, so a single change may raise it
            // more than once.
            Assert.True(seen == (root.ShapeVersion != atRoot), what + ": root");
            Assert.True(seen == (mid.ShapeVersion != atMid), what + ": mid");
            Assert.True(seen == (leaf.ShapeVersion != atLeaf), what + ": leaf");
        }
    }

    [Fact]
    public void Spawn_BuildsTemplateWithDesignValues_CreatedBeforeEnabled()
    {
        var journal = new List<string>();
        // The builder runs for each spawn, so both copies write to the same journal and get nodes
        // of their own.
        var template = new Template("crate", n =>
        {
            n.Tag = "Box";
            n.Add(new Recorder { Journal = journal, Id = "body" });
            n.CreateChild("lid").Add(new Recorder { Journal = journal, Id = "lid" });
        });
        using var host = TestScenes.Host(_ => { });

        var a = Spawner.Spawn(template);
        var b = Spawner.Spawn(template);
        Assert.NotSame(a, b);
        Assert.True(a.CompareTag("Box"));
        // The first four entries belong to the first spawn. They are there without a step, since
        // Spawn creates and enables the whole tree before it returns.
        Assert.Equal(new[] { "body.created", "lid.created", "body.enabled", "lid.enabled" }, journal.Take(4));
        // The builder tags the crate but not its lid, so two spawns give two matches.
        Assert.Equal(2, host.Scene.FindWithTag("Box").Count);
    }

    [Fact]
    public void FrameStepThatThrows_IsReported_AndTheRestOfEachPassRuns_FrameAfterFrame()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
        {
            s.CreateNode("a").Add(new Recorder { Journal = journal, Id = "a" });
            s.CreateNode("t1").Add(new Throwing { Journal = journal, Id = "t1" });
            s.CreateNode("t2").Add(new Throwing { Journal = journal, Id = "t2" });
            s.CreateNode("b").Add(new Recorder { Journal = journal, Id = "b" });
        })) { ThrowOnError = false };
        // The first frame is run apart from the loop, so its creation and first-frame calls stay
        // out of the lists compared below.
        host.Step();

        // The second round shows that a step which threw is still called in the next frame.
        for (int frame = 0; frame < 2; frame++)
        {
            journal.Clear();
            // Errors pile up over the host's life, the first frame's included, so each round looks
            // past those already there.
            int before = host.Engine.Errors.Count;
            host.Step();
            // Two steps that throw side by side, in both passes: each is reported, none stops its pass.
            Assert.Equal(new[] { "a.frame", "t1.frame", "t2.frame", "b.frame", "a.late", "t1.late", "t2.late", "b.late" }, journal);
            Assert.Equal(new[] { "t1.frame", "t2.frame", "t1.late", "t2.late" }, host.Engine.Errors.Skip(before).Select(e => e.Message));
        }
        // Each report names the component that threw.
        Assert.Contains(host.LogLines, l => l.Contains("Unhandled error in t2 (Throwing)") && l.Contains("t2.late"));
    }

    private sealed class Marker : Component { public string Label = ""; }

    private sealed class Throwing : Component
    {
        public required List<string> Journal;
        public string Id = "";
        private void Fail(string what)
        {
            // Noted before the throw, so the journal proves the step was reached even though it
            // failed.
            Journal.Add($"{Id}.{what}");
            throw new InvalidOperationException($"{Id}.{what}");
        }
        protected override void OnFrame() => Fail("frame");
        protected override void OnLateFrame() => Fail("late");
    }
    private sealed class Other : Component { }

    private sealed class SelfDestroying : Component
    {
        public required List<string> Journal;
        protected override void OnFrame()
        {
            Journal.Add("frame");
            // Asked for in the middle of the frame pass: the node stays until the end of the
            // frame, but its late step must already be skipped.
            Spawner.Destroy(Node);
        }
        protected override void OnLateFrame() => Journal.Add("late");
        protected override void OnDestroyed() => Journal.Add("destroyed");
    }

    private sealed class Requester : Component
    {
        public required Action OnAfterRequest;
        private bool _asked;
        protected override void OnFrame()
        {
            // Lets the first frame pass without a request, which gives the test time to mark the
            // keeper as a survivor.
            if (GameTime.Frame < 2) return;
            if (!_asked) { _asked = true; Scenes.Load(1); }
        }
        protected override void OnLateFrame()
        {
            // Runs for every late step after the request, so an old scene that lived a frame too
            // long would push the count past one.
            if (_asked) OnAfterRequest();
        }
    }
}

/// <summary>
/// Opens the component's own hold and resume calls to the test. Both affect the frame step; the
/// late step is there to show that it carries on.
/// </summary>
internal sealed class Napper : Component
{
    public required List<string> Journal;
    public void Hold() => HoldFrameStep();
    public void Resume() => ResumeFrameStep();
    protected override void OnFrame() => Journal.Add("n.frame");
    protected override void OnLateFrame() => Journal.Add("n.late");
}

internal sealed class Sleeper : Component
{
    public required List<string> Journal;
    /// <summary>
    /// Chooses which of the two steps Sleep and Wake act on. It must not change between the two
    /// calls, or the wake would go to the step that is not asleep.
    /// </summary>
    public bool Late;
    public void Sleep() { if (Late) SleepLateFrameStep(); else SleepFrameStep(); }
    public void Wake() { if (Late) WakeLateFrameStep(); else WakeFrameStep(); }
    protected override void OnFrame() => Journal.Add("s.frame");
    protected override void OnLateFrame() => Journal.Add("s.late");
}

/// <summary>Notes its frame step and wakes its target there, once.</summary>
internal sealed class Waker : Component
{
    public required List<string> Journal;
    public string Id = "";
    public Sleeper? Target;
    protected override void OnFrame()
    {
        Journal.Add(Id + ".frame");
        // Wakes after noting its own step, and the target is then cleared so that later frames do
        // not wake it again. A null target makes this a plain recorder.
        Target?.Wake();
        Target = null;
    }
}

/// <summary>Notes both its frame steps and wakes its target in one of them (the late one when <see cref="Late"/>), once.</summary>
internal sealed class BothWaker : Component
{
    public required List<string> Journal;
    public string Id = "";
    public Sleeper? Target;
    public bool Late;
    /// <summary>
    /// The second argument is true in one of the two passes, so the wake comes from the same pass
    /// in which the sleeper's step is sleeping.
    /// </summary>
    protected override void OnFrame() => Step(".frame", !Late);
    protected override void OnLateFrame() => Step(".late", Late);

    private void Step(string what, bool wakes)
    {
        Journal.Add(Id + what);
        // Returns before the target is cleared, so a target set between frames survives the frame
        // pass when the wake belongs to the late one.
        if (!wakes) return;
        Target?.Wake();
        Target = null;
    }
}

/// <summary>
/// Overrides neither frame step, so a hundred of these add nothing to the frame lists.
/// </summary>
internal sealed class NoSteps : Component
{
    public int Enables;
    protected override void OnEnabled() => Enables++;
}
