using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// A bar in the world that shows a share from 0 to 1 by stretching its node along its local x. Give the bar's
/// look an offset of half its length so that it grows from its node's origin.
/// </summary>
public sealed class FillGauge : Component
{
    // A node scaled to exactly 0 has no inverse transform; this is too small to see.
    private const float Thinnest = 1e-4f;

    private float _fill;

    /// <summary>0..1; values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fill;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _fill = v;
            if (!HasNode) return;
            var s = Node.LocalScale;
            Node.LocalScale = new Vector3(MathF.Max(v, Thinnest), s.Y, s.Z);
        }
    }

    protected override void OnCreated() => FillAmount = _fill;

    /// <summary>The node two levels up: the group that is shown only while the gauge is in use.</summary>
    public Node? DisplayGroup => HasNode ? Node.Parent?.Parent : null;
}
