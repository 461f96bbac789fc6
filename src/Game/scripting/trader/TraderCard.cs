using SunsideDock.Platform;

namespace SunsideDock.Game.Scripting;

/// <summary>One prize card of the trader's game: a face that shows the prize, a back, and a button that picks it.</summary>
public sealed class TraderCard : Component
{
    public TraderEvent.TraderCards CardType;

    /// <summary>The face that shows the prize.</summary>
    public Node? ActualText;

    /// <summary>The back of the card.</summary>
    public Node? HiddenText;

    /// <summary>The card's button; it passes <see cref="CardType"/> to <see cref="TraderEvent.SelectReward"/>.</summary>
    public Button? Button;

    /// <summary>Whether the face shows.</summary>
    public bool FaceUp => ActualText is { Active: true };

    // A new card lies face down.
    protected override void OnCreated() => SetCardFaceValue(false);

    public void SetCardFaceValue(bool showValue)
    {
        if (ActualText is not null) ActualText.Active = showValue;
        if (HiddenText is not null) HiddenText.Active = !showValue;
    }
}
