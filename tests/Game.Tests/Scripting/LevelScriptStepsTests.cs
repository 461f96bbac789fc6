using SunsideDock.Game.Scripting;
using E = SunsideDock.Game.Scripting.TimelineObject.EventTypes;
using L = SunsideDock.Game.Core.Events.LookTargets;
using W = SunsideDock.Game.Scripting.TimelineObject.WaitEvents;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>
/// Every step of every level's script, field by field, against a table written out here on its own (not derived
/// from the scripts): a changed wait, event, amount, delay, camera target or message shows as the step that differs.
/// </summary>
public class LevelScriptStepsTests
{
    public sealed record StepRow(int Number, W Wait, E Event, int Amount, float BeforeEvent, L Look, float BeforeDialog, string Message);

    /// <summary>Level, step number, wait, event, amount, delay before the event, camera target, delay before the dialog, message.</summary>
    private static readonly (int Level, int Number, W Wait, E Event, int Amount, float BeforeEvent, L Look, float BeforeDialog, string Message)[] Table =
    [
        (0, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "You are the new manager at the shipping dock!  Congrats!"),
        (0, 2, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Well, we've run out of space and we need to start selling stuff."),
        (0, 3, W.Dialog, E.StartingCash, 50, 0.5f, L.Ship, 0.5f, "Here is $50 to start. Don't run out of money, or you will be fired!"),
        (0, 4, W.Dock, E.ShowDockUI, 0, 2f, L.Normal, 2f, "Let's open the dock and get rid of some stuff! The first dock is free. Use the dock button to buy it."),
        (0, 5, W.Manufacturing, E.None, 0, 2f, L.Normal, 2f, "Packing up crates costs you money.  Click on the dock door to open it and begin packing."),
        (0, 6, W.Dialog, E.None, 0, 5f, L.Sun, 2f, "This is the sun! If your items crash into it, it will destroy them."),
        (0, 7, W.Ship, E.EnableTruck, 0, 2f, L.Normal, 2f, "We are just destroying our stuff right now. Let's sell it instead!"),
        (0, 8, W.Dialog, E.None, 0, 2f, L.Normal, 2f, "This is a transport ship. You can't control them but they will buy your stuff."),
        (0, 9, W.Dialog, E.ShowShipUI, 0, 5f, L.Normal, 2f, "Drag a crate onto the ship to clear clutter and sell stuff."),
        (0, 10, W.Dialog, E.EnableTimeline, 0, 5f, L.Normal, 2f, "Finish before the timer runs out to win awards and bonus credits!"),
        (0, 11, W.Dialog, E.AddCashQuest, 150, 5f, L.Normal, 2f, "Complete the objectives, don't get fired - good luck!"),
        (1, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Okay, you aren't going to believe this but..."),
        (1, 2, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "We ordered pizza from a space-pizza shop right by the sun."),
        (1, 3, W.Dialog, E.StartingCash, 100, 1f, L.Ship, 0.5f, "We need you to turn this into $500 fast to pay for the pizza."),
        (1, 4, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "At least it was more than $50 this time!"),
        (1, 5, W.Dialog, E.AddCashQuest, 500, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (2, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Today's mission is easy. The commander is moving at the end of the week."),
        (2, 2, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "So we need you to open 2 shipping docks."),
        (2, 3, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "Preferably before we burn all our cash up by throwing our stuff into the sun."),
        (2, 4, W.Dialog, E.StartingCash, 50, 1f, L.Ship, 0.5f, "Isn't life great? This $50 should get you started."),
        (2, 5, W.Dialog, E.AddCashQuest, 150, 2f, L.Normal, 2f, "Also, I need $150 for a date next week. Thanks!"),
        (2, 6, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, ""),
        (2, 7, W.Dialog, E.AddDockQuest, 2, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (3, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "I forgot to mention - the commander also needs more shipping vessels."),
        (3, 2, W.Dialog, E.AddShipQuest, 2, 2f, L.Ship, 2f, "Can you summon up 2 transport ships?"),
        (3, 3, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "Also, we are going to keep throwing stuff into the sun."),
        (3, 4, W.Dialog, E.StartingCash, 100, 1f, L.Ship, 0.5f, "Here is another $100 to get you started."),
        (3, 5, W.Dialog, E.AddCashQuest, 250, 2f, L.Normal, 2f, "Also, my date never showed up and $250 would certainly make me feel better. Thanks!"),
        (3, 6, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, ""),
        (3, 7, W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (4, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Fret not this mission is not related to the commander's moving."),
        (4, 2, W.Dialog, E.AddShipQuest, 4, 2f, L.Ship, 2f, "I need 4 transport ships... to move a special thing. Well a lot of things."),
        (4, 3, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "They are in small boxes and we don't want them to hit the sun."),
        (4, 4, W.Dialog, E.StartingCash, 150, 1f, L.Ship, 0.5f, "I suppose I can lend you more money to get started."),
        (4, 5, W.Dialog, E.AddCashQuest, 500, 2f, L.Normal, 2f, "Also the movers - ERR I mean transport specialists - need $500."),
        (4, 6, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "I'm sure you got this."),
        (4, 7, W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (5, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Before the commander can leave he would like his favorite meal!"),
        (5, 2, W.Dialog, E.StartingCash, 250, 1f, L.Ship, 0.5f, "Don't worry this one is easy - see here is more money from us to you."),
        (5, 3, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "He would like to order space eel brains from his favorite pizza place."),
        (5, 4, W.Dialog, E.AddCashQuest, 1000, 2f, L.Normal, 2f, "The problem is they cost a lot. Like $1000 a lot."),
        (5, 5, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (6, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Now that the commander is gone, we've had a startling discovery."),
        (6, 2, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "It turns out their significant other was left at the pizza place. And still needs to move!"),
        (6, 3, W.Dialog, E.AddDockQuest, 2, 2f, L.Ship, 2f, "We need ... lets see ... 2 open docks."),
        (6, 4, W.Dialog, E.AddCashQuest, 250, 2f, L.Ship, 2f, "$250 for moving expenses."),
        (6, 5, W.Dialog, E.AddShipQuest, 2, 2f, L.Ship, 2f, "And 2 transport ships."),
        (6, 6, W.Dialog, E.StartingCash, 150, 1f, L.Ship, 0.5f, "What do you mean you need more money? What happened to the last stack of cash?"),
        (6, 7, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, ""),
        (6, 8, W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (7, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "As you may have heard, it turns out the commander didn't leave them behind by accident..."),
        (7, 2, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "They are now packing up the commander's belongings and destroying them!"),
        (7, 3, W.Dialog, E.AddDestroyQuest, 100, 2f, L.Ship, 2f, "That sounds like fun!  Help them destroy 100 boxes!"),
        (7, 4, W.Dialog, E.StartingCash, 1000, 1f, L.Ship, 0.5f, "This should get you started..."),
        (7, 5, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, ""),
        (7, 6, W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (8, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Let's get serious."),
        (8, 2, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "With the commander gone, it is time for us to get serious about this business."),
        (8, 3, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "Build me an empire worthy of the sun."),
        (8, 4, W.Dialog, E.AddDockQuest, 4, 2f, L.Ship, 2f, "All 4 of our docks active and running!"),
        (8, 5, W.Dialog, E.AddCashQuest, 2500, 2f, L.Ship, 2f, "$2500 to spend in the casino!"),
        (8, 6, W.Dialog, E.AddShipQuest, 4, 2f, L.Ship, 2f, "And 4 of the best mediocre ships in the world!"),
        (8, 7, W.Dialog, E.StartingCash, 500, 1f, L.Ship, 0.5f, "This should help you on your way."),
        (8, 8, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, ""),
        (8, 9, W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (9, 1, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "I'm retiring and I've decided to give you my job."),
        (9, 2, W.Dialog, E.None, 0, 2f, L.Ship, 2f, "But first I need you to earn my retirement funds."),
        (9, 3, W.Dialog, E.None, 0, 2f, L.Sun, 2f, "Preferably without burning everything in the sun again."),
        (9, 4, W.Dialog, E.AddCashQuest, 10000, 2f, L.Ship, 2f, "I need $10000 in small bills, ideally before anyone can notice."),
        (9, 5, W.Dialog, E.StartingCash, 750, 1f, L.Ship, 0.5f, "This should make things easier for you, now on your way you go."),
        (9, 6, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, ""),
        (9, 7, W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
        (10, 1, W.Dialog, E.AddCashQuest, 25000, 2f, L.Ship, 2f, "Now that you are the boss, welcome to free play mode!"),
        (10, 2, W.Dialog, E.StartingCash, 50, 0.5f, L.Ship, 0.5f, "A bit of cash to start with."),
        (10, 3, W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, ""),
        (10, 4, W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!"),
    ];

    public static TheoryData<int> Levels => new(Enumerable.Range(0, 11));

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryStep_HasItsWaitEventAmountDelaysLookAndMessage(int level)
    {
        var expected = Table.Where(r => r.Level == level)
            .Select(r => new StepRow(r.Number, r.Wait, r.Event, r.Amount, r.BeforeEvent, r.Look, r.BeforeDialog, r.Message))
            .ToList();

        using var h = LevelFixture.Start(level);
        // The first step is under way after the first frame; the rest wait in the list.
        var steps = new List<TimelineObject> { h.Script.Current! };
        steps.AddRange(h.Script.TimelineObjects);
        var actual = steps.Select((s, i) => new StepRow(i + 1, s.WaitFor, s.TimelineExecuteEvent, s.Amount,
            s.BeforeEventDelay, s.LookTarget, s.BeforeDialogDelay, s.Message)).ToList();

        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], actual[i]);
        Assert.All(steps, s => Assert.Equal(0f, s.AfterDialogDelay));
    }
}
