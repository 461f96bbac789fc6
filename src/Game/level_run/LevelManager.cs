using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>
/// The level scene's starting values and medal limits. At its first frame it puts the starting state into the
/// working record and announces the starting slots to whoever has already subscribed.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Level cash at start in dollars, before the starting-cash upgrade.</summary>
    public int StartingCash = 100;
    public int StartingDockSlots;
    public int StartingShipSlots;
    public int StartingShipSize = 1;

    /// <summary>Seconds within which each medal is held; the level script sets them per level.</summary>
    public int TimerGold = 60;
    public int TimerSilver = 75;
    public int TimerBronze = 90;

    /// <summary>Start the level timer at once.</summary>
    public bool ShowTimer;

    /// <summary>Gravity at upgrade level 0, units per second² toward the sun (−z).</summary>
    public const float BaseGravity = 2f;

    /// <summary>Each gravity upgrade level weakens gravity by this fraction of the base.</summary>
    public const float GravityStepPerUpgrade = 0.05f;

    /// <summary>Dollars of starting cash per upgrade level.</summary>
    public const int CashPerStartUpgrade = 15;

    protected override void OnFirstFrame()
    {
        var loader = DataLoader.Instance;
        if (loader is null)
        {
            Log.Warning("Level started without a profile");
            return;
        }
        var profile = loader.LevelScores;
        var run = loader.CurrentLevel ??= new DataLevelExtended();

        Physics.Gravity = GravityFor(profile.GravitySpeed);
        run.SetCash(StartingCash + CashPerStartUpgrade * profile.CashStart);
        run.DockSlots = StartingDockSlots;
        run.ShipSlots = StartingShipSlots;
        run.ShipSize = StartingShipSize;
        run.ActiveLevel.Bronze = true;
        run.ActiveLevel.Silver = true;
        run.ActiveLevel.Gold = true;

        for (int i = 1; i <= StartingDockSlots; i++) Events.InvokeBuilderSlotsChanged(i);
        for (int i = 1; i <= StartingShipSlots; i++) Events.InvokeShipSlotsChanged(i);
        if (ShowTimer) Events.InvokeShowTimer();
    }

    /// <summary>The level's gravity for a gravity upgrade level: (0, 0, −2 × (1 − 0.05 × level)).</summary>
    public static Vector3 GravityFor(int upgradeLevel) =>
        new(0f, 0f, -BaseGravity * (1f + upgradeLevel * -GravityStepPerUpgrade));
}
