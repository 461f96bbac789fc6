using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Breathing: the node's local scale drifts linearly, over a random 3 to 10 game seconds, to a random scale between
/// <see cref="Min"/> and <see cref="Max"/>, then starts the next drift from where it stopped.
/// </summary>
public sealed class RandomScaling : Component
{
    /// <summary>Scale at the start of the current drift; taken from the node at each new drift.</summary>
    public Vector3 Base = Vector3.One;
    public Vector3 Max = new(3f, 3f, 3f);
    public Vector3 Min = new(0.5f, 0.5f, 0.5f);

    /// <summary>Game seconds of the shortest and the longest drift.</summary>
    public float MinDuration = 3f;
    public float MaxDuration = 10f;

    private Vector3 _target;
    private float _duration;
    private float _tarDuration;

    protected override void OnFirstFrame() => _target = GetRandom();

    protected override void OnFrame()
    {
        _duration -= GameTime.Delta;
        if (_duration < 0f) _target = GetRandom();
        float t = _tarDuration > 0f ? Math.Clamp((_tarDuration - _duration) / _tarDuration, 0f, 1f) : 1f;
        Node.LocalScale = Base + (_target - Base) * t;
    }

    private Vector3 GetRandom()
    {
        Base = Node.LocalScale;
        _duration = _tarDuration = Rng.Range(MinDuration, MaxDuration);
        float x = Rng.Range(Min.X, Max.X);
        float y = Rng.Range(Min.Y, Max.Y);
        float z = Rng.Range(Min.Z, Max.Z);
        return new Vector3(x, y, z);
    }
}
