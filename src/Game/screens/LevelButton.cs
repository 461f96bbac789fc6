using System.Globalization;
using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// A level's button on the level select: its number, its best score (or "NEW"), its medals, or a lock. A click
/// starts the level through the scene's <see cref="GUIManagerLevel"/>.
/// </summary>
public sealed class LevelButton : Component
{
    public const string NewLabel = "NEW";

    /// <summary>Game seconds before the score label bounces in, and how long it takes.</summary>
    public const float ScoreRevealDelay = 3f, ScoreRevealSeconds = 0.5f;

    /// <summary>The <see cref="DataLevel.LevelID"/> this button stands for.</summary>
    public int Level;

    /// <summary>The profile's record of that level, found at the first frame.</summary>
    public DataLevel? Data;

    // Not read by anything.
    public int LevelSceneStartID = 3;

    /// <summary>The button on this node, taken at the first frame.</summary>
    public Button? UIButtonRoot;

    public Text? UITextLevelName;
    public Text? UITextScore;
    public Image? UIImageLocked;
    public Image? UIImageBronze, UIImageSilver, UIImageGold;

    protected override void OnFirstFrame()
    {
        UIButtonRoot = GetComponent<Button>();
        Data = FindRecord(Level);
        if (Data is null)
        {
            Log.Info("Bad level");
            Spawner.Destroy(Node);
            return;
        }
        var gui = Scenes.FindFirst<GUIManagerLevel>();
        UIButtonRoot?.OnClick.AddListener(() =>
        {
            // The look already refuses a locked level; this keeps a stray click from starting one anyway. A press
            // while a level is already on its way changes nothing (see GUIManagerLevel), so it says nothing either.
            if (Data is not { Unlocked: true } || gui is { IsLoading: true }) return;
            Log.Info("Executing level " + Level.ToString(CultureInfo.InvariantCulture));
            gui?.StartNewGameLevel(Level);
        });
        UpdateUI();
    }

    /// <summary>The first record of the profile with this level number, or null.</summary>
    internal static DataLevel? FindRecord(int level)
    {
        var levels = DataLoader.Instance?.LevelScores.Levels;
        if (levels is null) return null;
        foreach (var record in levels)
            if (record.LevelID == level) return record;
        return null;
    }

    /// <summary>The colour of a locked level's number.</summary>
    public Color LockedNumberColor = new(0.55f, 0.6f, 0.75f, 0.35f);

    /// <summary>Shows the record's state: number, score, medals for an unlocked level; the lock over its dimmed number for a locked one.</summary>
    public void UpdateUI()
    {
        if (Data is null) return;
        if (Data.Unlocked)
        {
            if (UITextLevelName is not null) UITextLevelName.Content = Data.LevelID.ToString(CultureInfo.InvariantCulture);
            ShowScore(UITextScore, Data.Score);
            if (UIImageLocked is not null) UIImageLocked.Enabled = false;
            if (UIImageBronze is not null) UIImageBronze.Enabled = Data.Bronze;
            if (UIImageSilver is not null) UIImageSilver.Enabled = Data.Silver;
            if (UIImageGold is not null) UIImageGold.Enabled = Data.Gold;
        }
        else
        {
            // The number stays, dimmed under its lock, so the player sees how far the shifts go.
            if (UITextLevelName is not null)
            {
                UITextLevelName.Content = Data.LevelID.ToString(CultureInfo.InvariantCulture);
                UITextLevelName.Color = LockedNumberColor;
            }
            if (UIButtonRoot is not null) UIButtonRoot.Interactable = false;
            HideWithParent(UITextScore);
            HideWithParent(UIImageBronze);
            HideWithParent(UIImageSilver);
            HideWithParent(UIImageGold);
        }
    }

    /// <summary>Writes the best score (or "NEW") and bounces the label in after <see cref="ScoreRevealDelay"/>.</summary>
    internal static void ShowScore(Text? label, int score)
    {
        if (label is null) return;
        label.Content = score == 0 ? NewLabel : score.ToString(CultureInfo.InvariantCulture);
        var node = label.Node;
        node.LocalScale = Vector3.Zero;
        node.TweenScale(Vector3.One, ScoreRevealSeconds).SetDelay(ScoreRevealDelay).SetEase(Ease.OutBounce);
    }

    internal static void HideWithParent(Component? widget)
    {
        if (widget is null) return;
        widget.Enabled = false;
        widget.Node.Parent?.SetActive(false);
    }
}
