using System.Globalization;
using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// One upgrade on the upgrades panel: shows its price, the step of one level and the total effect at the current
/// level, and at <see cref="MaxLevel"/> turns its button off and pops its maxed overlay in (once). The click is
/// bound in the scene to <see cref="GUIManagerLevel.BuyUpgrade"/> with the number of <see cref="UpgradeType"/>.
/// </summary>
public sealed class UpgradeButton : Component
{
    public enum UpgradeTypes { Ship = 0, Dock = 1, Gravity = 2, Cost = 3, Start = 4 }

    public enum IncrementTypes { PercentageIncreasing = 0, PercentageDecreasing = 1, ValueIncreasing = 2, ValueDecreasing = 3 }

    /// <summary>The highest level of every upgrade.</summary>
    public const int MaxLevel = 10;

    /// <summary>Game seconds of the maxed overlay's pop-in.</summary>
    public const float MaxedPopSeconds = 1f;

    /// <summary>Overlay shown at <see cref="MaxLevel"/>.</summary>
    public RectNode? MaxedPanel;

    public Text? CostText;

    /// <summary>The step of one level ("+10%").</summary>
    public Text? DetailText;

    /// <summary>The total effect at the current level ("130%").</summary>
    public Text? UpgradeText;

    public UpgradeTypes UpgradeType;
    public IncrementTypes IncrementalType;

    /// <summary>The step per level, in percent or in units as <see cref="IncrementalType"/> says.</summary>
    public int IncrementalValue = 10;

    /// <summary>The price shown, in credits.</summary>
    public int Cost = 10;

    private readonly Subscriptions _listening = new();

    public UpgradeButton() => _listening.On<Events.RefreshUI>(h => Events.OnRefreshUI += h, h => Events.OnRefreshUI -= h, OnRefreshUI);

    protected override void OnFirstFrame()
    {
        _listening.Attach();
        OnRefreshUI();
    }

    protected override void OnDestroyed() => _listening.Detach();

    public static bool IsUpgrade(UpgradeTypes type) => type is >= UpgradeTypes.Ship and <= UpgradeTypes.Start;

    /// <summary>The profile's level of an upgrade; 0 for a value outside the table.</summary>
    public static int LevelOf(DataScene profile, UpgradeTypes type) => type switch
    {
        UpgradeTypes.Ship => profile.ShipSpeed,
        UpgradeTypes.Dock => profile.DockSpeed,
        UpgradeTypes.Gravity => profile.GravitySpeed,
        UpgradeTypes.Cost => profile.CashMultiplier,
        UpgradeTypes.Start => profile.CashStart,
        _ => 0,
    };

    /// <summary>Writes an upgrade's level into the profile; a value outside the table changes nothing.</summary>
    public static void SetLevel(DataScene profile, UpgradeTypes type, int level)
    {
        switch (type)
        {
            case UpgradeTypes.Ship: profile.ShipSpeed = level; break;
            case UpgradeTypes.Dock: profile.DockSpeed = level; break;
            case UpgradeTypes.Gravity: profile.GravitySpeed = level; break;
            case UpgradeTypes.Cost: profile.CashMultiplier = level; break;
            case UpgradeTypes.Start: profile.CashStart = level; break;
        }
    }

    /// <summary>The step and total-effect texts for a level <paramref name="a"/> and step <paramref name="v"/>.</summary>
    public static (string Detail, string Total) Describe(IncrementTypes type, int a, int v) => type switch
    {
        IncrementTypes.PercentageIncreasing => ("+" + N(v) + "%", N(100 + a * v) + "%"),
        IncrementTypes.PercentageDecreasing => ("-" + N(v) + "%", N(100 - a * v) + "%"),
        IncrementTypes.ValueIncreasing => ("+" + N(v), N(a * v)),
        IncrementTypes.ValueDecreasing => ("-" + N(v), "-" + N(a * v)),
        _ => ("", ""),
    };

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Refreshes the labels from the profile; raised after every purchase.</summary>
    public void OnRefreshUI()
    {
        var profile = DataLoader.Instance?.LevelScores;
        int a = profile is null ? 0 : LevelOf(profile, UpgradeType);
        if (CostText is not null) CostText.Content = N(Cost) + " Credits";
        var (detail, total) = Describe(IncrementalType, a, IncrementalValue);
        if (DetailText is not null) DetailText.Content = detail;
        if (UpgradeText is not null) UpgradeText.Content = total;

        if (a < MaxLevel) return;
        if (GetComponent<Button>() is { } button) button.Interactable = false;
        // The node's own switch, not its place in the scene: the panel around it may be hidden, and the overlay
        // must still pop in only once.
        if (MaxedPanel is { } maxed && !maxed.Node.Active)
        {
            var node = maxed.Node;
            node.SetActive(true);
            node.LocalScale = Vector3.Zero;
            node.TweenScale(Vector3.One, MaxedPopSeconds);
        }
    }
}
