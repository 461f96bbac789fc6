using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// A ship's engines while it flies: the engine blocks burn brighter and leave a trail of glowing specks behind
/// wherever the ship goes, arriving or leaving; parked, the engines idle.
/// </summary>
/// <remarks>
/// Motion is read from the ship's own position from frame to frame, so nothing in the ship needs to announce its
/// flights. The engine material is the ship's own copy, so one ship lighting up leaves the others as they are.
/// </remarks>
public sealed class EngineTrail : Component, IPooled
{
    /// <summary>World units per second above which the ship counts as flying.</summary>
    public const float FlyingSpeed = 0.5f;

    public ParticleEmitter[] Nozzles = Array.Empty<ParticleEmitter>();
    public Material? Engine;
    public Color Idle = new(0.25f, 0.5f, 0.7f);
    public Color Burning = new(0.7f, 0.95f, 1f);

    private Vector3 _last;
    private bool _started;
    private float _heat;
    private Color _builtEmission;

    /// <summary>0 parked to 1 at full burn.</summary>
    public float Heat => _heat;

    /// <summary>Its ship is back in the pool: the next flight starts cold, with no specks of this one.</summary>
    public void OnReturned()
    {
        _started = false;
        _heat = 0f;
        foreach (var nozzle in Nozzles)
        {
            nozzle.Emitting = false;
            nozzle.Clear();
        }
        if (Engine is { } engine) engine.Emission = _builtEmission;
    }

    protected override void OnCreated() => _builtEmission = Engine?.Emission ?? Color.Black;

    protected override void OnLateFrame()
    {
        float dt = GameTime.Delta;
        var at = Node.Position;
        if (!_started || dt <= 0f)
        {
            _last = at;
            _started = true;
            return;
        }
        float speed = Vector3.Distance(at, _last) / dt;
        _last = at;
        bool flying = speed > FlyingSpeed;
        _heat = Math.Clamp(_heat + (flying ? 4f : -2f) * dt, 0f, 1f);
        foreach (var nozzle in Nozzles)
        {
            nozzle.Emitting = flying;
            nozzle.Rate = 25f + Math.Min(speed, 40f) * 2f;
        }
        if (Engine is { } engine) engine.Emission = Color.Lerp(Idle, Burning, _heat);
    }
}
