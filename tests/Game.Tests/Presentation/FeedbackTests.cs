/*
 * Follows the level's visual feedback from its trigger to its end: coin bursts for paid ships, the
 * cash card's pulse, sun and dust particles, the drag highlights and the colours of a purchase
 * button. The scene tests build the floor through LevelFixture, cause an event by play or by
 * calling Cues.ShipPaid directly, step the host and read the effect's public state. Where an
 * effect is short-lived, time runs on until it has gone.
 */
using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class FeedbackTests
{
    private static FeedbackEffects Effects(LevelFixture rig) => rig.Host.Scene.FindFirst<FeedbackEffects>()!;

    /// <summary>
    /// The smallest payment still throws MinCoins and a huge one stops at MaxCoins; 36 lies between
    /// and adds 6 coins to the minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, FeedbackEffects.MinCoins)]
    [InlineData(36, FeedbackEffects.MinCoins + 6)]
    [InlineData(100000, FeedbackEffects.MaxCoins)]
    public void CoinsFor_GrowsWithThePayment_WithinItsBounds(int amount, int coins) =>
        Assert.Equal(coins, FeedbackEffects.CoinsFor(amount));

    [Fact]
    public void AShipThatPays_ThrowsItsCoinsAtTheCashCard_AndNoneAreLeftAfterTheBurst()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        // Gravity is switched off so that a spawned crate is not pulled away from the hold it is
        // placed at.
        Physics.Gravity = Vector3.Zero;
        var coins = Effects(rig).Coins!;
        rig.OpenBays(1);
        var bay = rig.Host.Scene.FindFirst<TruckManager>()!.Holders[0];
        var ship = rig.WaitForDockedShip(bay);
        for (int i = 0; i < 3; i++)
        {
            var crate = rig.SpawnCrate(ship.BoxHolder!.Position);
            Assert.True(rig.Host.RunUntil(() => crate.IsStowed, 30));
        }
        // The value is read before ClearHolder empties the bay, as the coin count and the earnings
        // are compared with it afterwards.
        int paid = ship.CargoValue();
        Assert.True(paid > 0);

        bay.ClearHolder(false);
        rig.Host.Step();
        Assert.Equal(FeedbackEffects.CoinsFor(paid), coins.AliveCount);
        Assert.Equal(paid, rig.Earned.Single());

        rig.Host.RunFor(coins.MaxLife + 0.2f);
        Assert.Equal(0, coins.AliveCount);
    }

    [Fact]
    public void ALargerPayment_ThrowsALargerBurst_AndAnEmptyShipNone()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        var coins = Effects(rig).Coins!;
        var at = new Vector3(19.5f, 0f, 2f);

        Cues.ShipPaid(at, 0);
        Assert.Equal(0, coins.AliveCount);
        Cues.ShipPaid(at, 8);
        int small = coins.AliveCount;
        // Cleared so that the second count holds just the coins of the larger payment.
        coins.Clear();
        Cues.ShipPaid(at, 240);
        Assert.True(coins.AliveCount > small, $"{coins.AliveCount} coins for $240, {small} for $8");
    }

    [Fact]
    public void CoinsLandOnTheCashCard_WhichPulses()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        var effects = Effects(rig);
        effects.Card!.Node.Parent!.SetActive(true);   // the cash card as it shows once the level has begun
        rig.Host.Step();
        // The coins need a screen rectangle to fly to, so the set-up is checked before anything is
        // thrown.
        Assert.NotNull(effects.CardTarget!.ScreenRect);

        Cues.ShipPaid(new Vector3(19.5f, 0f, 2f), 30);
        int thrown = effects.Coins!.AliveCount;
        float peak = 0f;
        // The pulse fades again, so its peak is collected step by step; the limit of 180 steps
        // ends the loop if the coins do not die out.
        for (int i = 0; i < 60 * 3 && effects.Coins.AliveCount > 0; i++)
        {
            rig.Host.Step();
            peak = MathF.Max(peak, effects.Card.Level);
        }
        Assert.True(thrown > 0);
        Assert.Equal(0, effects.Coins.AliveCount);
        Assert.True(peak > 0.5f, $"the card pulsed only to {peak}");
        rig.Host.RunFor(2f);
        // The values are exact: the pulse must come fully to rest, or the card would stay slightly
        // enlarged.
        Assert.Equal(0f, effects.Card.Level);
        Assert.Equal(Vector3.One, effects.Card.Node.LocalScale);
    }

    [Fact]
    public void ACrateInTheSun_Flares_AndItsPiecesRaiseDust_ThenTheAirClears()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        var effects = Effects(rig);
        // Starts two units outside the sun's surface along Z, leaving the crate to reach the sun
        // by itself.
        var crate = rig.SpawnCrate(LevelScene.SunPosition + new Vector3(0f, 0f, LevelScene.SunRadius + 2f));
        Assert.True(rig.Host.RunUntil(() => crate.IsBreaking, 60 * 5));
        rig.Host.Step();

        Assert.InRange(effects.Flare!.AliveCount, 1, 100);
        Assert.InRange(effects.Embers!.AliveCount, 1, 100);
        Assert.InRange(effects.Dust!.AliveCount, 1, 100);
        rig.Host.RunFor(3f);
        Assert.Equal(0, effects.Flare.AliveCount + effects.Embers.AliveCount + effects.Dust.AliveCount);
    }

    [Fact]
    public void TheCrateUnderThePointerGetsARim_ADraggedOneARing_AndTheHoldThatWouldTakeItGlows()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        Physics.Gravity = Vector3.Zero;
        var drag = rig.Host.Scene.FindFirst<DragFeedback>()!;
        rig.OpenBays(1);
        var bay = rig.Host.Scene.FindFirst<TruckManager>()!.Holders[0];
        var ship = rig.WaitForDockedShip(bay);
        var glow = ship.Node.GetComponentInChildren<HoldGlow>()!;
        var crate = rig.SpawnCrate(new Vector3(6f, 0f, -4f));
        var part = crate.Part!;

        // A corner with nothing under it gives the baseline: no hover and no rim.
        rig.Host.MovePointer(new Vector2(5f, 5f));
        rig.Host.Step();
        Assert.Null(drag.Hovered);
        Assert.False(drag.Rim!.IsShowing);

        rig.Host.MovePointer(rig.ScreenPoint(part.Position));
        rig.Host.Step();
        Assert.Equal(part, drag.Hovered);
        Assert.True(drag.Rim.IsShowing);
        Assert.False(drag.Marker!.ActiveInScene);

        // Pressing turns the hover into a drag; the ring appears, but the hold stays dark because
        // the crate is still far from the ship.
        rig.Host.PressPointer();
        rig.Host.Step(2);
        Assert.Equal(part, drag.Dragged);
        Assert.True(drag.Marker.ActiveInScene);
        Assert.False(glow.Lit);

        // Coming over the ship, just short of its hold's zone: the hold lights up before it takes the crate in.
        var zone = glow.Zone!;
        // Goes out from the zone's centre by half its depth and 1.4 more, then drops to the floor
        // plane, so the crate is near the hold but not inside.
        var near = zone.Node.Position + zone.Center + new Vector3(0f, 0f, zone.Size.Z * 0.5f + 1.4f);
        near.Y = 0f;
        rig.Host.MovePointer(rig.ScreenPoint(near));
        rig.Host.Step(2);
        Assert.False(crate.IsStowed);
        Assert.True(glow.Lit);

        rig.Host.ReleasePointer();
        rig.Host.Step(3);
        Assert.Null(drag.Dragged);
        Assert.False(drag.Marker.ActiveInScene);
        Assert.False(glow.Lit);
    }

    [Fact]
    public void APurchaseButton_LooksShortOfMoneyWhileTheCashIsBelowItsPrice()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        var manager = rig.Host.Scene.FindFirst<TruckManager>()!;
        Events.InvokeShowUI(Events.UITypes.Ship);
        var look = manager.TruckUI!.GetComponent<Affordability>()!;
        var price = look.PriceLabel!;
        var face = look.Face!;
        // Cash equal to the price counts as affordable; spending a single unit below tips it over.
        rig.Run.SetCash(manager.NextBuy);
        rig.Host.Step();
        // Keeps the normal colours, since the later check demands that both come back exactly.
        var (ink, paint) = (price.Color, face.Color);
        Assert.True(look.CanAfford);

        rig.Run.SpendCash(1);
        rig.Host.Step();
        Assert.False(look.CanAfford);
        Assert.Equal(look.ShortColor, price.Color);
        Assert.NotEqual(paint, face.Color);

        rig.Run.AddCash(1);
        rig.Host.Step();
        Assert.True(look.CanAfford);
        Assert.Equal((ink, paint), (price.Color, face.Color));

        // Buying a bay raises the price; the button judges the new price against what is left.
        rig.Run.SetCash(manager.NextBuy + 50);
        rig.Host.Step();
        manager.TryBuy();
        rig.Host.Step();
        // The first check states the rule, the second makes sure this case is the unaffordable
        // one: what is left after buying does not cover the raised price.
        Assert.Equal(rig.Run.Cash >= manager.NextBuy, look.CanAfford);
        Assert.False(look.CanAfford);
    }
}
