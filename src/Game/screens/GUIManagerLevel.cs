using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The level select's controller: starts levels (a fresh working record, then the level scene after a guarded
/// 0.5 s), opens and closes the upgrades panel and buys upgrades. Esc puts away what is on top: a message, else
/// the upgrades panel. The opening scene keeps one too, for the guarded load its timer uses.
/// </summary>
public sealed class GUIManagerLevel : Component
{
    public const int TutorialLevel = 0;
    public const int FreePlayLevel = 10;

    /// <summary>Game seconds between a start and the scene load.</summary>
    public const float LoadDelaySeconds = 0.5f;

    /// <summary>Credits per upgrade level, whatever price a button shows.</summary>
    public const int UpgradePrice = 10;

    /// <summary>Game seconds of the panel's grow and shrink.</summary>
    public const float PanelSeconds = 1f;

    public const string InsufficientFundsMessage = "Insufficient funds";
    public const string MaxedOutMessage = "Maxed out!";

    /// <summary>The purchase sound.</summary>
    public AudioSource? UpgradeSfx;

    /// <summary>The upgrades panel; it grows in from nothing and shrinks away.</summary>
    public RectNode? UpgradeCanvas;

    /// <summary>The screen's popups; Esc puts their oldest waiting dialog away before it closes the panel.</summary>
    public ShowDialog? Popups;

    private bool _loading;
    private bool _showingUpgrades;

    /// <summary>A scene load has been started from this controller; it stays set until the scene goes.</summary>
    public bool IsLoading => _loading;

    /// <summary>A panel animation is running; opening and closing are ignored meanwhile.</summary>
    public bool IsAnimatingUpgrades => _showingUpgrades;

    // A level that ended behind a dialog leaves the game at a tenth of its speed; menus run at full speed.
    protected override void OnCreated() => GameTime.Scale = 1f;

    /// <summary>Upgrades panel open (or opening) and not on its way out.</summary>
    public bool UpgradesOpen => UpgradeCanvas is { Node.ActiveInScene: true } && !_hiding;

    private bool _hiding;

    // Esc closes what is on top and only that: a message first, then the panel under it.
    protected override void OnFrame()
    {
        if (!Input.KeyDown(Key.Escape)) return;
        if (DialogCanvas.ConfirmOldest(Popups?.DialogPopups)) return;
        if (!UpgradesOpen) return;
        // Still growing in: it goes as soon as it is open, rather than the key being lost.
        if (_showingUpgrades) _closeWhenOpen = true;
        else HideUpgrades();
    }

    private bool _closeWhenOpen;

    // ---------------------------------------------------------------- starting a level

    public void LaunchTutorial() => Launch(TutorialLevel);

    /// <summary>Called by the level buttons.</summary>
    public void StartNewGameLevel(int level) => Launch(level);

    public void LaunchFreePlay() => Launch(FreePlayLevel);

    /// <summary>Loads scene number <paramref name="level"/> through the guarded load; makes no working record.</summary>
    public void StartLevel(int level) => StartRoutine(DelayNextLevel(level));

    private void Launch(int level)
    {
        // Once a level is on its way, a second press must not swap the level that is about to be played.
        if (_loading) return;
        if (RecordOf(level) is { Unlocked: false })
        {
            Log.Info("Level " + level + " is locked");
            return;
        }
        InitializeLevel(level);
        StartRoutine(DelayNextLevel(SceneNumbers.Level));
    }

    private static DataLevel? RecordOf(int level)
    {
        var levels = DataLoader.Instance?.LevelScores.Levels;
        if (levels is null) return null;
        foreach (var record in levels)
            if (record.LevelID == level) return record;
        return null;
    }

    /// <summary>Gives the profile holder a fresh working record for <paramref name="level"/>; the stored record is not touched.</summary>
    private static void InitializeLevel(int level)
    {
        if (DataLoader.Instance is not { } loader) return;
        loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = level });
    }

    /// <summary>The one guarded scene load: the first call waits 0.5 s of game time and loads; later ones end at once.</summary>
    public IEnumerator<Wait> DelayNextLevel(int level)
    {
        if (_loading) yield break;
        _loading = true;
        yield return Wait.Seconds(LoadDelaySeconds);
        Events.InvokeLevelLoad(level);
    }

    // ---------------------------------------------------------------- upgrades panel

    /// <summary>Bound to the control that opens the panel.</summary>
    public void ShowUpgrades()
    {
        if (_showingUpgrades || UpgradeCanvas is null) return;
        _showingUpgrades = true;
        var panel = UpgradeCanvas.Node;
        panel.SetActive(true);
        var grows = Grows(panel);
        grows.LocalScale = Vector3.Zero;
        grows.TweenScale(Vector3.One, PanelSeconds).OnComplete(() => HandleCanvas(false));
        FadeShade(panel, 0f, 1f);
    }

    /// <summary>Bound to the control that closes the panel.</summary>
    public void HideUpgrades()
    {
        if (_showingUpgrades || UpgradeCanvas is null) return;
        _showingUpgrades = true;
        _hiding = true;
        var panel = UpgradeCanvas.Node;
        Grows(panel).TweenScale(Vector3.Zero, PanelSeconds).OnComplete(() => HandleCanvas(true));
        FadeShade(panel, 1f, 0f);
    }

    /// <summary>
    /// What grows and shrinks: the panel's card. The full-screen shade behind it only fades, since a shade scaled
    /// with the card would be a dark rectangle round it. A panel without a card grows as a whole.
    /// </summary>
    public static Node Grows(Node panel) => panel.Find(PanelCardName) ?? panel;

    public const string PanelCardName = "Card", PanelShadeName = "Dim";

    private Color _shade;
    private bool _shadeKnown;

    private void FadeShade(Node panel, float from, float to)
    {
        if (panel.Find(PanelShadeName)?.GetComponent<Image>() is not { } shade) return;
        if (!_shadeKnown) (_shade, _shadeKnown) = (shade.Color, true);
        var full = _shade;
        shade.Color = full.WithAlpha(full.A * from);
        panel.TweenValue(from, to, PanelSeconds, shade, (image, t) => image.Color = full.WithAlpha(full.A * t));
    }

    private void HandleCanvas(bool hide)
    {
        if (hide) UpgradeCanvas?.Node.SetActive(false);
        _showingUpgrades = false;
        _hiding = false;
        if (hide || !_closeWhenOpen) return;
        _closeWhenOpen = false;
        HideUpgrades();
    }

    /// <summary>
    /// Bound to each upgrade button's click with its <see cref="UpgradeButton.UpgradeTypes"/> number. Costs
    /// <see cref="UpgradePrice"/> credits and raises that upgrade by one level, up to <see cref="UpgradeButton.MaxLevel"/>.
    /// </summary>
    public void BuyUpgrade(int item)
    {
        if (DataLoader.Instance is not { } loader) return;
        var profile = loader.LevelScores;
        int credits = profile.Credits;
        if (credits < UpgradePrice)
        {
            Events.InvokeOnDialogRequest(InsufficientFundsMessage, Events.DialogTypes.Dialog);
            return;
        }
        var type = (UpgradeButton.UpgradeTypes)item;
        if (!UpgradeButton.IsUpgrade(type))
        {
            UpgradeSfx?.Play();
            Events.InvokeOnRefreshUI();
            return;
        }
        int level = UpgradeButton.LevelOf(profile, type);
        if (level >= UpgradeButton.MaxLevel)
        {
            Events.InvokeOnDialogRequest(MaxedOutMessage, Events.DialogTypes.Dialog);
            return;
        }
        UpgradeButton.SetLevel(profile, type, level + 1);
        profile.Credits = credits - UpgradePrice;
        UpgradeSfx?.Play();
        Events.InvokeOnRefreshUI();
        // Bought upgrades are written at once: a player who closes the game next must not lose the credits spent.
        loader.Save();
    }
}
