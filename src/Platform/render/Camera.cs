using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// A perspective camera looking along its node's forward (+z) axis with the node's up as up. Right-handed:
/// on screen, the camera's right is forward × up. The main camera is the first active one tagged "MainCamera",
/// else the first active camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 45f;
    /// <summary>Near and far clip distances in world units.</summary>
    public float Near = 0.1f;
    public float Far = 500f;
    public Color Background = new(0.03f, 0.05f, 0.12f, 1f);

    /// <summary>When set, the finished picture (3D and widgets) is drawn through this material.</summary>
    public Material? PostProcess;

    /// <summary>
    /// Set while the whole window is hidden under this one opaque colour (a screen transition at its full cover):
    /// the renderer then fills the window with it and draws nothing else, neither the scene nor the widgets, which
    /// would not show. A scene that opens covered so shows its first frame before its meshes, textures and shaders are
    /// made ready for the GPU, which the first frame that shows them does.
    /// </summary>
    public Color? Cover;

    /// <summary>The main camera of the running engine's scene and kept-across-scenes nodes, or null. Allocation-free.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is null) return null;
            Camera? first = null;
            return FindTagged(engine.Scene.Root, ref first) ?? FindTagged(engine.Persistent, ref first) ?? first;
        }
    }

    // Depth first in the same order as Scene.FindAll: a node's own components, then its children.
    private static Camera? FindTagged(Node node, ref Camera? first)
    {
        if (!node.Active) return null;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Camera cam || !cam.IsActiveAndEnabled) continue;
            if (node.CompareTag(MainTag)) return cam;
            first ??= cam;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindTagged(children[i], ref first) is { } found) return found;
        return null;
    }

    public Vector3 Position => Node.Position;

    public Vector3 Target => Node.Position + Node.Forward;

    public Vector3 UpVector => Node.Up;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Node.Position, Target, UpVector);

    public Matrix4x4 ProjectionMatrix(Vector2 screen) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Math.Max(screen.X, 1f) / Math.Max(screen.Y, 1f), Near, Far);

    /// <summary>The ray from the camera through a point in window pixels (origin top left).</summary>
    public Ray ScreenRay(Vector2 screenPoint) => ScreenRay(screenPoint, Engine.Current.ScreenSize);

    public Ray ScreenRay(Vector2 screenPoint, Vector2 screen)
    {
        var viewProj = ViewMatrix * ProjectionMatrix(screen);
        Matrix4x4.Invert(viewProj, out var inv);
        float x = 2f * screenPoint.X / Math.Max(screen.X, 1f) - 1f;
        float y = 1f - 2f * screenPoint.Y / Math.Max(screen.Y, 1f);
        var near = Vector4.Transform(new Vector4(x, y, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        var n = new Vector3(near.X, near.Y, near.Z) / near.W;
        var f = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(Node.Position, f - n);
    }

    /// <summary>Window pixels of a world point; Z is the distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreen(Vector3 world) => WorldToScreen(world, Engine.Current.ScreenSize);

    public Vector3 WorldToScreen(Vector3 world, Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screen));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0, 0, -1);
        float x = (clip.X / clip.W + 1f) * 0.5f * screen.X;
        float y = (1f - clip.Y / clip.W) * 0.5f * screen.Y;
        return new Vector3(x, y, clip.W);
    }
}
