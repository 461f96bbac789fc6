using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// The trader: a character walks in, offers a card game for $25, and if the player accepts and can pay, shows the
/// five prize cards, shuffles them face down on screen and lets the player pick one; then it leaves and its
/// object is destroyed. Lives on the root of the event template that <see cref="CustomEvents"/> spawns.
/// </summary>
/// <remarks>
/// Everything waits in game time, so a dialog slows the trader with the rest of the level. The offer and the pick
/// are checked once at the end of each frame. The price and the cash prizes change the level's cash in place (no
/// earned-cash event, so they count for no earn objective); the credit prize goes into the profile and is saved.
/// </remarks>
public sealed class TraderEvent : Component
{
    public enum TraderCards { Credits = 0, Cash = 1, None = 2, WaterBottle = 3, Onion = 4 }

    /// <summary>Dollars the game costs; the player needs more than this.</summary>
    public const int Price = 25;

    public const string InsufficientFundsMessage = "Insufficient Funds";
    public const string SelectCardMessage = "SELECT CARD";
    public const string CreditsMessage = "Earned 2 Credits";
    public const string CashMessage = "Earned $50";
    public const string NoneMessage = "No luck this time.";
    public const string WaterBottleMessage = "A water bottle is worth $2!";
    public const string OnionMessage = "An onion is still worth $1!";

    /// <summary>The node whose children are the cards; their order among its children is their order on screen.</summary>
    public Node? ChildrenParent;
    public List<TraderCard> TraderCardsChildren = new();
    /// <summary>The trader's panel, scaled in and out.</summary>
    public Node? TraderUI;
    public Node? Character;
    /// <summary>Poses of the character: where it starts, where it makes the offer, where it leaves to.</summary>
    public Node? Target1;
    public Node? Target2;
    public Node? Target3;
    /// <summary>The yes/no offer panel.</summary>
    public Node? OptionsPanel;
    /// <summary>The panel holding the cards.</summary>
    public Node? CardsPanel;
    public AudioSource? ShuffleSFX;

    private bool _isCancel;
    private bool _isSuccess;
    private bool _select;

    /// <summary>Where the event is, for tests and the developer log.</summary>
    public string Stage { get; private set; } = "";

    protected override void OnEnabled()
    {
        _isCancel = false;
        _isSuccess = false;
        _select = false;
        SetActive(OptionsPanel, false);
        SetActive(CardsPanel, false);
        SetActive(TraderUI, false);
        if (TraderUI is not null) TraderUI.LocalScale = Vector3.Zero;
        StartRoutine(ShowEvent());
        PlaceAt(Target1);
    }

    /// <summary>The offer panel's "yes" button.</summary>
    public void SelectYes() => _isSuccess = true;

    /// <summary>The offer panel's "no" button.</summary>
    public void SelectNo() => _isCancel = true;

    private IEnumerator<Wait> ShowEvent()
    {
        // Arrive.
        Stage = "arriving";
        PlaceAt(Target1);
        MoveTo(Target2, 1f);
        yield return Wait.Seconds(1.25f);
        TurnTo(Target2, 0.25f);
        yield return Wait.Seconds(0.5f);

        // Offer.
        if (TraderUI is not null)
        {
            TraderUI.Active = true;
            TraderUI.LocalScale = Vector3.Zero;
            TraderUI.TweenScale(Vector3.One, 0.25f);
        }
        SetActive(OptionsPanel, true);
        Stage = "offering";

        bool play = false;
        while (true)
        {
            if (_isSuccess)
            {
                var run = DataLoader.Instance?.CurrentLevel;
                if (run is not null && run.Cash > Price)
                {
                    run.SpendCash(Price);
                    play = true;
                }
                else
                {
                    Events.InvokeOnDialogRequest(InsufficientFundsMessage, Events.DialogTypes.Dialog);
                    yield return Wait.Seconds(0.25f);
                }
                break;
            }
            if (_isCancel)
            {
                yield return Wait.Seconds(0.25f);
                break;
            }
            yield return Wait.EndOfFrame;
        }

        if (play)
        {
            // Show the prizes face up.
            Stage = "showing";
            SetActive(OptionsPanel, false);
            SetActive(CardsPanel, true);
            foreach (var card in TraderCardsChildren)
            {
                if (card is null) continue;
                if (card.Button is not null) card.Button.Interactable = false;
                card.Node.Active = true;
                card.SetCardFaceValue(true);
                card.Node.LocalScale = Vector3.Zero;
                card.Node.TweenScale(Vector3.One, 0.5f);
            }
            yield return Wait.Seconds(1f);

            // Shuffle on screen: four shuffles face down, three glimpses face up; the last order is never shown.
            Stage = "shuffling";
            for (int round = 0; round < 3; round++)
            {
                SetFaces(false);
                SuffleCards();
                yield return Wait.Seconds(0.25f);
                SetFaces(true);
                ShuffleSFX?.Play();
                yield return Wait.Seconds(0.25f);
            }
            SetFaces(false);
            SuffleCards();
            yield return Wait.Seconds(1f);

            // Pick.
            Stage = "picking";
            Events.InvokeOnDialogRequest(SelectCardMessage, Events.DialogTypes.Dialog);
            SetInteractable(true);
            while (!_select) yield return Wait.EndOfFrame;
            SetInteractable(false);
            yield return Wait.Seconds(1.5f);
            yield return Wait.Seconds(0.25f);
        }

        // Leave.
        Stage = "leaving";
        SetActive(OptionsPanel, false);
        yield return Wait.Seconds(0.25f);
        TraderUI?.TweenScale(Vector3.Zero, 0.25f);
        TurnTo(Target3, 0.25f);
        yield return Wait.Seconds(0.5f);
        MoveTo(Target3, 1f);
        yield return Wait.Seconds(1.25f);
        Stage = "gone";
        Spawner.Destroy(Node);
    }

    /// <summary>Ten rounds: a card drawn at random moves to the end of the row on screen. The list keeps its order.</summary>
    public void SuffleCards()
    {
        if (ChildrenParent is null || TraderCardsChildren.Count == 0) return;
        for (int round = 0; round < 10; round++)
        {
            int index = Rng.Range(1, TraderCardsChildren.Count + 1) - 1;
            var card = TraderCardsChildren[index];
            if (card is null || !card.HasNode) continue;
            card.Node.SetParent(null);
            card.Node.SetParent(ChildrenParent);
        }
    }

    /// <summary>A card's button: turns every card face up and hands out the prize of the kind picked.</summary>
    public void SelectReward(int selection)
    {
        // One pick per game: a second call (two cards in one frame, a stray call) pays nothing more.
        if (_select) return;
        SetFaces(true);
        _select = true;
        switch ((TraderCards)selection)
        {
            case TraderCards.Credits:
                Events.InvokeOnDialogRequest(CreditsMessage, Events.DialogTypes.Dialog);
                if (DataLoader.Instance is { } loader)
                {
                    loader.AddCredits(2);
                    loader.Save();
                }
                break;
            case TraderCards.Cash:
                Events.InvokeOnDialogRequest(CashMessage, Events.DialogTypes.Dialog);
                AddCash(50);
                break;
            case TraderCards.None:
                Events.InvokeOnDialogRequest(NoneMessage, Events.DialogTypes.Dialog);
                break;
            case TraderCards.WaterBottle:
                Events.InvokeOnDialogRequest(WaterBottleMessage, Events.DialogTypes.Dialog);
                AddCash(2);
                break;
            case TraderCards.Onion:
                Events.InvokeOnDialogRequest(OnionMessage, Events.DialogTypes.Dialog);
                AddCash(1);
                break;
        }
    }

    private static void AddCash(int dollars)
    {
        if (DataLoader.Instance?.CurrentLevel is { } run) run.AddCash(dollars);
    }

    private void SetFaces(bool showValue)
    {
        foreach (var card in TraderCardsChildren) card?.SetCardFaceValue(showValue);
    }

    private void SetInteractable(bool on)
    {
        foreach (var card in TraderCardsChildren)
            if (card?.Button is { } button) button.Interactable = on;
    }

    // With the poses beside the character under one parent, the tweens run in that parent's space, so they still
    // end on the pose if the whole event is moved meanwhile (it rides along with the camera's view).
    private void MoveTo(Node? pose, float seconds)
    {
        if (Character is null || pose is null) return;
        if (pose.Parent == Character.Parent) Character.TweenLocalPosition(pose.LocalPosition, seconds);
        else Character.TweenPosition(pose.Position, seconds);
    }

    private void TurnTo(Node? pose, float seconds)
    {
        if (Character is null || pose is null) return;
        if (pose.Parent == Character.Parent) Character.TweenLocalRotation(pose.LocalRotation, seconds);
        else Character.TweenRotation(pose.Rotation, seconds);
    }

    private void PlaceAt(Node? pose)
    {
        if (Character is null || pose is null) return;
        Character.Position = pose.Position;
        Character.Rotation = pose.Rotation;
    }

    private static void SetActive(Node? node, bool active)
    {
        if (node is not null) node.Active = active;
    }
}
