using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// Gives a press that just missed a crate to the crate within reach (<see cref="CrateReach"/>): the framework hands
/// a press only to what the ray meets, so a press beside a drifting crate would otherwise take nothing.
/// </summary>
public sealed class CrateReachGrab : Component
{
    protected override void OnFrame()
    {
        if (!Input.PointerPressed || !Input.PointerHeld || Input.PointerOverUi || CrateReach.AnyFollowing()) return;
        CrateReach.At(Input.PointerPosition)?.OnPointerPress();
    }
}
