namespace SunsideDock.Platform;

/// <summary>The ads service of the running engine: null on the desktop, which has none; tests install a scripted one.</summary>
public static class AdsProvider
{
    private sealed class Slot { public IAdsService? Service; }

    public static IAdsService? Service => EngineLocal<Slot>.Value.Service;

    /// <summary>Puts a service in place for this engine (null removes it). Call it on the main thread.</summary>
    public static void Install(IAdsService? service) => EngineLocal<Slot>.Value.Service = service;
}
