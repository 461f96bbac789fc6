namespace SunsideDock.Game.Core;

/// <summary>
/// The ranges a stored profile's values may take. A file is the player's to edit, so a readable file can still
/// hold an upgrade level of 1000 (a dock that floods the floor), a negative speed (docks that never pack) or a
/// balance near int.MaxValue (sums that wrap round to a huge debt); each is pulled into range as the file loads.
/// </summary>
public static class ProfileLimits
{
    /// <summary>The highest upgrade level a purchase can reach.</summary>
    public const int MaxUpgrade = 10;

    /// <summary>Pulls every value into range; returns whether anything changed, i.e. whether the mended profile should be saved.</summary>
    /// <remarks>
    /// Upgrades are held to 0 to <see cref="MaxUpgrade"/>; credits, ad counters and scores to 0 and up. Level
    /// records with an id outside 0 to 10 are left as they are: nothing reaches them by index (see
    /// <see cref="ProfileRepair"/>). <c>Version</c> and <c>Turbo</c> are never read and stay as stored.
    /// </remarks>
    public static bool Clamp(DataScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        bool changed = false;
        scene.DockSpeed = Upgrade(scene.DockSpeed, ref changed);
        scene.ShipSpeed = Upgrade(scene.ShipSpeed, ref changed);
        scene.GravitySpeed = Upgrade(scene.GravitySpeed, ref changed);
        scene.CashMultiplier = Upgrade(scene.CashMultiplier, ref changed);
        scene.CashStart = Upgrade(scene.CashStart, ref changed);
        scene.Credits = NotNegative(scene.Credits, ref changed);
        scene.OpenedAds = NotNegative(scene.OpenedAds, ref changed);
        scene.SuccessAds = NotNegative(scene.SuccessAds, ref changed);
        scene.FailedAds = NotNegative(scene.FailedAds, ref changed);
        foreach (var level in scene.Levels)
        {
            if (level is not null) level.Score = NotNegative(level.Score, ref changed);
        }
        return changed;
    }

    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, held to 0 to int.MaxValue instead of wrapping.</summary>
    public static int AddSaturating(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0, int.MaxValue);

    private static int Upgrade(int value, ref bool changed) => Keep(value, Math.Clamp(value, 0, MaxUpgrade), ref changed);

    private static int NotNegative(int value, ref bool changed) => Keep(value, Math.Max(value, 0), ref changed);

    private static int Keep(int value, int clamped, ref bool changed)
    {
        changed |= clamped != value;
        return clamped;
    }
}
