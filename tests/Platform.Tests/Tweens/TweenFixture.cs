using System.Numerics;

namespace SunsideDock.Platform.Tests.Tweens;

/// <summary>A host with an empty scene, loaded and ready: tests add nodes to it between frames.</summary>
internal static class TweenFixture
{
    public static HeadlessHost NewHost(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(new SceneCatalog().Add(0, _ => { }), frameTime: frameTime);
        host.Step();
        return host;
    }

    public static Node AddNode(this HeadlessHost host, string name = "Tweened")
    {
        host.Engine.MakeCurrent();
        return host.Scene.CreateNode(name);
    }

    public static double Time(this HeadlessHost host) => host.Engine.Clock.Time;

    /// <summary>Steps until the tween is no longer active; returns the frames taken, or -1 after the limit.</summary>
    public static int StepUntilDone(this HeadlessHost host, Tween tween, int maxFrames = 10_000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            host.Step();
            if (!tween.IsActive) return i;
        }
        return -1;
    }

    public static readonly Vector3 Far = new(3f, -2f, 7f);
}

/// <summary>A colourable for colour tweens; counts its writes.</summary>
internal sealed class Swatch : IColorable
{
    private Color _color = Color.White;
    public int Writes;

    public Color Color
    {
        get => _color;
        set { _color = value; Writes++; }
    }
}

/// <summary>A component that is also colourable, as a widget would be.</summary>
internal sealed class Tint : Component, IColorable
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>Runs a test's code in its frame steps.</summary>
internal sealed class Probe : Component
{
    public Action<Probe>? Frame;

    protected override void OnFrame() => Frame?.Invoke(this);
}
