
namespace SunsideDock.Game.Tests.Scripting;

/// <summary>Every level's script played through in the level scene by a player who confirms each dialog on its popup.</summary>
public class LevelScriptTests
{
    private sealed record Script(string Looks, string[] Messages);

    /// <summary>Per level: the camera target and the message of each step, in order.</summary>
    private static readonly Dictionary<int, Script> Steps = new()
    {
        [0] = new(
            "Ship Ship Ship Normal Normal Sun Normal Normal Normal Normal Normal",
            new[]
            {
                "You are the new manager at the shipping dock!  Congrats!",
                "Well, we've run out of space and we need to start selling stuff.",
                "Here is $50 to start. Don't run out of money, or you will be fired!",
                "Let's open the dock and get rid of some stuff! The first dock is free. Use the dock button to buy it.",
                "Packing up crates costs you money.  Click on the dock door to open it and begin packing.",
                "This is the sun! If your items crash into it, it will destroy them.",
                "We are just destroying our stuff right now. Let's sell it instead!",
                "This is a transport ship. You can't control them but they will buy your stuff.",
                "Drag a crate onto the ship to clear clutter and sell stuff.",
                "Finish before the timer runs out to win awards and bonus credits!",
                "Complete the objectives, don't get fired - good luck!",
            }),
        [1] = new(
            "Ship Sun Ship Normal Normal",
            new[]
            {
                "Okay, you aren't going to believe this but...",
                "We ordered pizza from a space-pizza shop right by the sun.",
                "We need you to turn this into $500 fast to pay for the pizza.",
                "At least it was more than $50 this time!",
                "Good luck and don't get fired!",
            }),
        [2] = new(
            "Ship Ship Sun Ship Normal Normal Normal",
            new[]
            {
                "Today's mission is easy. The commander is moving at the end of the week.",
                "So we need you to open 2 shipping docks.",
                "Preferably before we burn all our cash up by throwing our stuff into the sun.",
                "Isn't life great? This $50 should get you started.",
                "Also, I need $150 for a date next week. Thanks!",
                "Good luck and don't get fired!",
            }),
        [3] = new(
            "Ship Ship Sun Ship Normal Normal Normal",
            new[]
            {
                "I forgot to mention - the commander also needs more shipping vessels.",
                "Can you summon up 2 transport ships?",
                "Also, we are going to keep throwing stuff into the sun.",
                "Here is another $100 to get you started.",
                "Also, my date never showed up and $250 would certainly make me feel better. Thanks!",
                "Good luck and don't get fired!",
            }),
        [4] = new(
            "Ship Ship Sun Ship Normal Normal Normal",
            new[]
            {
                "Fret not this mission is not related to the commander's moving.",
                "I need 4 transport ships... to move a special thing. Well a lot of things.",
                "They are in small boxes and we don't want them to hit the sun.",
                "I suppose I can lend you more money to get started.",
                "Also the movers - ERR I mean transport specialists - need $500.",
                "I'm sure you got this.",
                "Good luck and don't get fired!",
            }),
        [5] = new(
            "Ship Ship Sun Normal Normal",
            new[]
            {
                "Before the commander can leave he would like his favorite meal!",
                "Don't worry this one is easy - see here is more money from us to you.",
                "He would like to order space eel brains from his favorite pizza place.",
                "The problem is they cost a lot. Like $1000 a lot.",
                "Good luck and don't get fired!",
            }),
        [6] = new(
            "Ship Sun Ship Ship Ship Ship Normal Normal",
            new[]
            {
                "Now that the commander is gone, we've had a startling discovery.",
                "It turns out their significant other was left at the pizza place. And still needs to move!",
                "We need ... lets see ... 2 open docks.",
                "$250 for moving expenses.",
                "And 2 transport ships.",
                "What do you mean you need more money? What happened to the last stack of cash?",
                "Good luck and don't get fired!",
            }),
        [7] = new(
            "Ship Sun Ship Ship Normal Normal",
            new[]
            {
                "As you may have heard, it turns out the commander didn't leave them behind by accident...",
                "They are now packing up the commander's belongings and destroying them!",
                "That sounds like fun!  Help them destroy 100 boxes!",
                "This should get you started...",
                "Good luck and don't get fired!",
            }),
        [8] = new(
            "Ship Ship Sun Ship Ship Ship Ship Normal Normal",
            new[]
            {
                "Let's get serious.",
                "With the commander gone, it is time for us to get serious about this business.",
                "Build me an empire worthy of the sun.",
                "All 4 of our docks active and running!",
                "$2500 to spend in the casino!",
                "And 4 of the best mediocre ships in the world!",
                "This should help you on your way.",
                "Good luck and don't get fired!",
            }),
        [9] = new(
            "Ship Ship Sun Ship Ship Normal Normal",
            new[]
            {
                "I'm retiring and I've decided to give you my job.",
                "But first I need you to earn my retirement funds.",
                "Preferably without burning everything in the sun again.",
                "I need $10000 in small bills, ideally before anyone can notice.",
                "This should make things easier for you, now on your way you go.",
                "Good luck and don't get fired!",
            }),
        [10] = new(
            "Ship Ship Normal Normal",
            new[]
            {
                "Now that you are the boss, welcome to free play mode!",
                "A bit of cash to start with.",
                "Good luck and don't get fired!",
            }),
    };

    public static TheoryData<int, int, string, string, int, int, int> Levels => new()
    {
        // level, cash added by the script, objectives in order, controls and timer in order, gold, silver, bronze
        { 0, 50, "Cash 150", "ui Dock, ship 1, ui Ship, timer", 30, 45, 60 },
        { 1, 100, "Cash 500", "ui Dock, ui Ship, timer, ship 1", 60, 90, 120 },
        { 2, 50, "Cash 150, Docks 2", "ui Dock, ui Ship, timer, ship 1", 25, 35, 50 },
        { 3, 100, "Ships 2, Cash 250", "ui Dock, ui Ship, timer, ship 1", 45, 60, 90 },
        { 4, 150, "Ships 4, Cash 500", "ui Dock, ui Ship, timer, ship 1", 90, 120, 180 },
        { 5, 250, "Cash 1000", "ui Dock, ui Ship, timer, ship 1", 120, 180, 240 },
        { 6, 150, "Docks 2, Cash 250, Ships 2", "ui Dock, ui Ship, timer, ship 1", 60, 90, 120 },
        { 7, 1000, "Destroy 100", "ui Dock, ui Ship, timer, ship 1", 60, 90, 120 },
        { 8, 500, "Docks 4, Cash 2500, Ships 4", "ui Dock, ui Ship, timer, ship 1", 180, 240, 300 },
        { 9, 750, "Cash 10000", "ui Dock, ui Ship, timer, ship 1", 240, 300, 360 },
        // Free play keeps the scene's limits.
        { 10, 50, "Cash 25000", "ui Dock, ui Ship, timer, ship 1", 60, 75, 90 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_PlaysItsScript_InOrder(int level, int cashAdded, string objectives, string controls, int gold, int silver, int bronze)
    {
        using var h = LevelFixture.Start(level);
        h.ClickOk = level % 2 == 1;   // odd levels click OK, even ones press Return
        int startingCash = h.Run.Cash;
        Assert.Equal((gold, silver, bronze), (h.Level.TimerGold, h.Level.TimerSilver, h.Level.TimerBronze));

        var player = new ScriptPlayer(h);
        Assert.True(player.PlayToEnd(), "the script did not play to its end");

        var expected = Steps[level];
        Assert.Equal(expected.Looks.Split(' '), h.Looks);
        Assert.Equal(expected.Messages, h.Dialogs);
        Assert.Equal(objectives, string.Join(", ", h.Quests.Quests.Select(q => q.Quest + " " + q.Target)));
        Assert.Equal(cashAdded, h.Run.Cash - startingCash - player.CashFromPlay);
        string[] controlEvents = ["ui Dock", "ui Ship", "ship 1", "ship 2", "timer"];
        Assert.Equal(controls, string.Join(", ", h.Heard.Where(controlEvents.Contains)));
        Assert.True(h.Timer.Running);
        Assert.False(h.Run.Success);
    }
}
