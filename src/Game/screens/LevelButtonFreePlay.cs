using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The free-play button: best score (or "NEW") when free play is open, the lock otherwise. Its click is bound in
/// the scene to <see cref="GUIManagerLevel.LaunchFreePlay"/>.
/// </summary>
public sealed class LevelButtonFreePlay : Component
{
    /// <summary>The profile's record of level 10, found at the first frame.</summary>
    public DataLevel? Data;

    public Button? UIButtonRoot;

    // Not read by anything.
    public Text? UITextLevelName;

    public Text? UITextScore;
    public Image? UIImageLocked;

    protected override void OnFirstFrame()
    {
        Data = LevelButton.FindRecord(GUIManagerLevel.FreePlayLevel);
        if (Data is null)
        {
            Log.Info("Bad level");
            Spawner.Destroy(Node);
            return;
        }
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (Data is null) return;
        if (Data.Unlocked)
        {
            LevelButton.ShowScore(UITextScore, Data.Score);
            if (UIImageLocked is not null) UIImageLocked.Enabled = false;
        }
        else
        {
            if (UIButtonRoot is not null) UIButtonRoot.Interactable = false;
            LevelButton.HideWithParent(UITextScore);
        }
    }
}
