
namespace SunsideDock.Platform.Tests;

/// <summary>Small helpers for building throwaway scenes in tests.</summary>
internal static class TestScenes
{
    /// <summary>A host whose scene 0 is built by <paramref name="build"/>; the first step loads it.</summary>
    public static HeadlessHost Host(Action<Scene> build, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(new SceneCatalog().Add(0, build).Add(1, _ => { }), frameTime: frameTime);
        host.Step();
        return host;
    }
}

/// <summary>Records every lifecycle call it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public required List<string> Journal;
    public string Id = "";

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame() => Note("frame");
    protected override void OnLateFrame() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}
