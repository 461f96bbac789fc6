using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Keeps the level camera's sideways view at least as wide as at the aspect the field was laid out for: in a
/// narrower window it widens the vertical field of view instead of cutting the docks and ship bays off at the
/// sides. Wider windows keep the design's vertical view and simply see more space round the field.
/// </summary>
/// <remarks>
/// Runs in the late frame step, before the picture is drawn; the pointer rays of the next frame use the same
/// camera, so picking always agrees with what is seen.
/// </remarks>
public sealed class CameraFraming : Component
{
    /// <summary>Width over height the level was laid out for, and its vertical field of view in degrees.</summary>
    public float DesignAspect = 16f / 9f;
    public float DesignFieldOfView = 50f;

    /// <summary>Upper bound for very tall windows, in degrees.</summary>
    public float MaxFieldOfView = 110f;

    private Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    protected override void OnFirstFrame() => Frame();

    protected override void OnLateFrame() => Frame();

    /// <summary>The vertical field of view, in degrees, for a window of <paramref name="aspect"/> (width over height).</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (!(aspect > 0f) || aspect >= DesignAspect) return DesignFieldOfView;
        float halfWidth = MathF.Tan(DesignFieldOfView * MathF.PI / 360f) * DesignAspect;
        float fov = 2f * MathF.Atan(halfWidth / aspect) * 180f / MathF.PI;
        return MathF.Min(fov, MaxFieldOfView);
    }

    private void Frame()
    {
        if (_camera is null) return;
        var screen = Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        _camera.FieldOfView = FieldOfViewFor(screen.X / screen.Y);
    }
}
