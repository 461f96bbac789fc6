using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Spins its node about its own axes at <see cref="TargetRotation"/> × <see cref="Speed"/> degrees per game second,
/// for ever; or, with a <see cref="Duration"/> above 0, slowing linearly to a stop over that many seconds, after
/// which it switches itself off.
/// </summary>
public sealed class SlowRotation : Component
{
    /// <summary>Degrees per second per axis, before <see cref="Speed"/>.</summary>
    public Vector3 TargetRotation = new(10f, 45f, 8f);

    public float Speed = 10f;

    /// <summary>Seconds left until the spin stops, and also the factor that slows it; 0 or less spins for ever.</summary>
    public float Duration;

    protected override void OnFrame()
    {
        float dt = GameTime.Delta;
        var step = TargetRotation * dt * Speed;
        if (Duration > 0f)
        {
            Rotate(step * Duration);
            Duration -= dt;
            if (Duration < 0f) Enabled = false;
        }
        else
        {
            Rotate(step);
        }
    }

    private void Rotate(Vector3 degrees)
    {
        if (degrees == Vector3.Zero) return;
        Node.LocalRotation *= EulerMath.FromEuler(degrees);
    }
}
