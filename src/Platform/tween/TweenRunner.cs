namespace SunsideDock.Platform;

/// <summary>Advances the engine's tweens in game time. (Placeholder until the tween layer lands.)</summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;

    internal TweenRunner(Engine engine) => _engine = engine;

    internal void Advance(float dt) { }
}
