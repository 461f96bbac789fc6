using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Fades one sound in from silence to the volume it was authored at, by 1 per game second, then switches itself
/// off. A source authored at volume 0 stays silent and the component stays on, doing nothing.
/// </summary>
public sealed class SlowFadeAudio : Component
{
    public AudioSource? Source;

    private float _targetVolume = 1f;

    protected override void OnFirstFrame()
    {
        if (Source is null) return;
        _targetVolume = Source.Volume;
        Source.Volume = 0f;
    }

    protected override void OnFrame()
    {
        if (Source is null) return;
        if (Source.Volume < _targetVolume) Source.Volume += GameTime.Delta;
        if (Source.Volume > _targetVolume)
        {
            Source.Volume = _targetVolume;
            Enabled = false;
        }
    }
}
