namespace SunsideDock.Platform;

/// <summary>Where audio sources play. The desktop uses the sound device; headless runs and machines without one stay silent.</summary>
public interface IAudioBackend
{
    bool DeviceReady { get; }
}

/// <summary>No sound device: sources keep their play position but make no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool DeviceReady => false;
}
