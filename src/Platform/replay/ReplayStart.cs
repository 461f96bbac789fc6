namespace SunsideDock.Platform;

/// <summary>
/// What of the engine outlives a scene change and steers the frames that follow, taken as a recorded scene is
/// built and put back before it is played: the random seed, the game speed, the part of a physics step already
/// accumulated, and the buttons and keys that were held (a press is an edge against the previous frame).
/// </summary>
public readonly record struct ReplayStart(int Seed, float TimeScale, float PhysicsCarry, bool PointerHeld, ulong KeysHeld);
