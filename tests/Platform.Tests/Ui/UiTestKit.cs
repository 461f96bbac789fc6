using System.Globalization;
using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>Small builders for widget tests: one scene with whatever the test puts in it.</summary>
internal static class UiTestKit
{
    public static readonly Vector2 FullHd = new(1920, 1080);

    /// <summary>A host whose first scene is built by <paramref name="build"/>, already loaded.</summary>
    public static HeadlessHost Start(Action<Scene> build, Vector2? screen = null)
    {
        var host = new HeadlessHost(new SceneCatalog().Add(0, build), screenSize: screen ?? FullHd);
        host.Step();
        return host;
    }

    public static Node Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var node = scene.CreateNode(name);
        node.Add(new Canvas { SortOrder = sortOrder });
        return node;
    }

    /// <summary>A child pinned to one point of its parent (anchors and pivot at <paramref name="anchor"/>).</summary>
    public static Node Widget(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var node = parent.CreateChild(name);
        node.Add(new RectNode()).Anchored(anchor, size, offset);
        return node;
    }

    public static (Node Node, Button Button) ButtonAt(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var node = Widget(parent, name, anchor, size, offset);
        node.Add(new Image { Color = new Color(0.2f, 0.4f, 0.8f) });
        return (node, node.Add(new Button()));
    }

    public static List<UiDrawCommand> DrawList(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        var list = new List<UiDrawCommand>();
        host.Engine.Ui.BuildDrawList(list);
        return list;
    }

    public static void AssertRect(UiRect expected, UiRect? actual, float tolerance = 0.01f)
    {
        Assert.NotNull(actual);
        var a = actual.Value;
        bool close = MathF.Abs(a.X - expected.X) <= tolerance && MathF.Abs(a.Y - expected.Y) <= tolerance &&
                     MathF.Abs(a.Width - expected.Width) <= tolerance && MathF.Abs(a.Height - expected.Height) <= tolerance;
        Assert.True(close, $"expected {expected}, got {a}");
    }

    public static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");

    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>Every character is half the size wide: easy to count with.</summary>
internal sealed class HalfEmMeasurer : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
}
