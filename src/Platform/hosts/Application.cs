namespace SunsideDock.Platform;

/// <summary>The running game's way out: a quit asked for by game code ends the run after the current frame.</summary>
/// <remarks>
/// The desktop host then closes exactly as if the window had been closed (its closing hook runs first, so the game
/// can save); the headless host keeps running, and tests read <see cref="QuitRequested"/>.
/// </remarks>
public static class Application
{
    private sealed class State { public bool Quit; }

    public static void Quit()
    {
        EngineLocal<State>.Value.Quit = true;
        Log.Info("Quit requested");
    }

    public static bool QuitRequested => EngineLocal<State>.Value.Quit;

    /// <summary>Whether <paramref name="engine"/>'s game has asked to quit; for hosts, from outside the frame.</summary>
    public static bool QuitRequestedBy(Engine engine)
    {
        engine.MakeCurrent();
        return QuitRequested;
    }
}
