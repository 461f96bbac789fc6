namespace SunsideDock.Platform;

/// <summary>
/// What of the engine outlives a scene change and steers the frames that follow, taken as a recorded scene is
/// built and put back before it is played: the random seed, the game speed, the part of a physics step already
/// accumulated, the buttons and keys that were held (a press is an edge against the previous frame), and whether the
/// window was away (losing the focus is an edge too).
/// </summary>
/// <param name="AwayBefore">Null for a recording made before this was kept: it then counts as on the first frame.</param>
public readonly record struct ReplayStart(int Seed, float TimeScale, float PhysicsCarry, bool PointerHeld, ulong KeysHeld, bool? AwayBefore = null);
