using System.Numerics;
using static SunsideDock.Platform.Tests.UiTestKit;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// A whole frame in the real window (scene pass with instanced, single and sorted transparent draws, particles,
/// widgets with a counter changing every frame, a label in the world) allocates nothing once warm. Without a display
/// server it returns at once; CI runs it under Xvfb.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class WindowFrameAllocationTests
{
    /// <summary>Bytes allocated on the main thread from one frame step to the next: the whole loop, drawing included.</summary>
    private sealed class FrameBytes : Component
    {
        public readonly List<long> PerFrame = new(1000);
        public Text? Counter;
        public WorldText? Label;
        private long _last = -1;
        private int _frame;

        protected override void OnFrame()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (_last >= 0 && PerFrame.Count < PerFrame.Capacity) PerFrame.Add(now - _last);
            _frame++;
            Counter!.SetNumber("$", 1000 - 7 * (_frame % 100));   // goes round within the warm-up, so no buffer grows later
            Label!.SetNumber("+", _frame % 50, " pts");
            Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _frame * 0.01f);
            // Each window of 100 frames starts with a collection, outside the count: what the runtime drops at one
            // must not be rebuilt in a frame, and the thread then holds no half-used allocation buffer, whose unused
            // rest the runtime's per-thread count can take in at a moment of its own.
            if (PerFrame.Count % 100 == 0) GC.Collect();
            _last = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    [Fact]
    public void AWarmFrameInTheWindow_AllocatesNothing()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        var dir = Path.Combine(Path.GetTempPath(), "sunside-frame-bytes-" + Guid.NewGuid().ToString("N"));
        FrameBytes meter = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camNode = s.CreateNode("Camera");
            camNode.Tag = Camera.MainTag;
            camNode.Position = new Vector3(0, 6f, -10f);
            camNode.LookAt(Vector3.Zero);
            camNode.Add(new Camera());
            s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(-0.3f, -1f, 0.4f) });

            var spinner = s.CreateNode("Spinner");
            var crate = new Material { Color = new Color(0.9f, 0.55f, 0.2f) };
            var glass = new Material { Color = new Color(0.3f, 0.7f, 1f, 0.5f) };
            for (int i = 0; i < 40; i++)
            {
                var n = spinner.CreateChild("Crate" + i);
                n.LocalPosition = new Vector3(i % 8 - 3.5f, 0, i / 8 - 2f);
                n.Add(new MeshRenderer { Mesh = Mesh.Cube(0.6f), Material = i % 5 == 0 ? glass : crate });
            }
            var odd = s.CreateNode("Odd");
            odd.Position = new Vector3(0, 2, 0);
            odd.Add(new MeshRenderer { Mesh = Mesh.Cube(0.8f), Material = new Material { Color = Color.White } });
            s.CreateNode("Sparks").Add(new ParticleEmitter { Emitting = true, Rate = 60f });

            var canvas = Canvas(s);
            Widget(canvas, "Panel", new(0, 1), new(400, 120), new(20, -20)).Add(new Image { Color = new Color(0, 0, 0, 0.5f), Rounded = 12 });
            var counter = Widget(canvas, "Cash", new(0, 1), new(400, 60), new(30, -30)).Add(new Text { Content = "$0" });
            Widget(canvas, "Title", new(1, 1), new(400, 60), new(-20, -20))
                .Add(new Text { Content = "<color=yellow>Dock</color> open", Alignment = TextAlignment.TopRight });
            var label = odd.CreateChild("Label").Add(new WorldText { Content = "+0" });

            meter = spinner.Add(new FrameBytes { Counter = counter, Label = label });
        });

        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = 420,
            DataDirectory = Path.Combine(dir, "data"),
            LogToConsole = false,
            Seed = 1,
        });
        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            var frames = meter.PerFrame;
            Assert.True(frames.Count >= 400, $"{frames.Count} frames measured");
            // Past the first 100 frames (first uploads, the runtime settling its calls), the quietest of three windows:
            // a one-off lands in one window only, while anything made per frame shows in all three.
            long quietest = Enumerable.Range(0, 3).Min(w => frames.Skip(100 + w * 100).Take(100).Sum());
            Assert.Equal(0, quietest);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
