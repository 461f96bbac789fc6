using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// Makes a world-space label follow its node's scale, so that a scale tween on a pop-up grows and shrinks its
/// text: the label's height is <see cref="BaseSize"/> world units times the node's scale along x.
/// </summary>
public sealed class ScaledWorldText : Component
{
    /// <summary>World units of line height at scale 1.</summary>
    public float BaseSize = 0.5f;

    private WorldText? _text;

    protected override void OnCreated()
    {
        _text = GetComponent<WorldText>();
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        if (_text is null) return;
        _text.Size = BaseSize * MathF.Abs(Node.LossyScale.X);
    }
}
