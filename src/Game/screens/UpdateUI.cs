using System.Globalization;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// A label that follows a profile value (today only the credit balance); refreshed at its first frame and after every
/// upgrade purchase. Not a general UI updater, whatever the name suggests.
/// </summary>
public sealed class UpdateUI : Component
{
    public enum UITypes { Credit = 0 }

    public Text? InfoText;

    /// <summary>What the label shows; <see cref="UITypes.Credit"/> shows the credit balance.</summary>
    public UITypes UIType;

    private readonly Subscriptions _listening = new();

    public UpdateUI() => _listening.On<Events.RefreshUI>(h => Events.OnRefreshUI += h, h => Events.OnRefreshUI -= h, OnRefreshUI);

    protected override void OnFirstFrame()
    {
        _listening.Attach();
        OnRefreshUI();
    }

    protected override void OnDestroyed() => _listening.Detach();

    public void OnRefreshUI()
    {
        if (UIType != UITypes.Credit || InfoText is null) return;
        int credits = DataLoader.Instance?.LevelScores.Credits ?? 0;
        InfoText.Content = "Credits\r\n" + credits.ToString(CultureInfo.InvariantCulture);
    }
}
