/*
 * Queues the story, goals and money of one level as timeline steps, which the inherited
 * LevelSystem then plays. OnFirstFrame picks the level, Generate routes to one script method, and
 * that method's Step calls only append to TimelineObjects, so nothing plays until ReadyTimeline
 * takes the first step off the list. From then on hub events, such as a dialog closing, release
 * each next step, which makes the order of the Step calls the order of play. Each step turns the
 * camera, then shows its message, and performs its game event last.
 */
using E = SunsideDock.Game.Scripting.TimelineObject.EventTypes;
using L = SunsideDock.Game.Core.Events.LookTargets;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using W = SunsideDock.Game.Scripting.TimelineObject.WaitEvents;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// The level scene's timeline runner with the eleven level scripts. At its first frame it reads the level number
/// from the working record, sets that level's medal limits, appends its steps and starts the first one. Level 10
/// (free play) keeps the scene's limits; any other number outside 0 to 10 gets no script and the runner stays idle.
/// </summary>
public sealed class LevelDesigner : LevelSystem
{
    /// <summary>
    /// Equals the number of rows in MedalLimits, so it is the first number past the timed levels.
    /// With an eleventh row in that table, OnFirstFrame would treat 10 as a timed level and not
    /// reach the free-play branch.
    /// </summary>
    public const int FreePlayLevel = 10;

    /// <summary>Gold, silver and bronze limits in seconds of level timer, for levels 0 to 9.</summary>
    private static readonly (int Gold, int Silver, int Bronze)[] MedalLimits =
    {
        (30, 45, 60),
        (60, 90, 120),
        (25, 35, 50),
        (45, 60, 90),
        (90, 120, 180),
        (120, 180, 240),
        (60, 90, 120),
        (60, 90, 120),
        (180, 240, 300),
        (240, 300, 360),
    };

    /// <summary>
    /// The gold, silver and bronze limits the script of level 0 to 9 sets; null for free play and any other number,
    /// which keep whatever the level scene has.
    /// </summary>
    public static (int Gold, int Silver, int Bronze)? MedalLimitsOf(int level) =>
        level >= 0 && level < MedalLimits.Length ? MedalLimits[level] : null;

    /// <summary>
    /// Replaces the base method without calling it, because the base would start the list before
    /// the script is in it. The order here is limits, then script, then start.
    /// </summary>
    protected override void OnFirstFrame()
    {
        var run = DataLoader.Instance?.CurrentLevel;
        // Without a loader or a current level the number becomes -1, which fails both tests below,
        // so no limits are set and no steps are added.
        int level = run?.ActiveLevel.LevelID ?? -1;
        // The table's length decides which levels are timed, and the same test keeps the index
        // into MedalLimits in range: 9 takes the last row, 10 falls through to free play.
        if (level >= 0 && level < MedalLimits.Length)
        {
            // With no game manager or no level object the limits are left out, but the script
            // below is still added and played.
            if (GameManager.Instance?.Level is { } limits)
            {
                var (gold, silver, bronze) = MedalLimits[level];
                limits.TimerGold = gold;
                limits.TimerSilver = silver;
                limits.TimerBronze = bronze;
            }
            Generate(level);
        }
        else if (level == FreePlayLevel)
        {
            GenerateLevelFree();
        }
        // Must come after the script is appended. On an empty list it leaves no step current, and
        // the wait handlers act only on a current step, so steps added later would not start by
        // themselves.
        ReadyTimeline();
    }

    /// <summary>
    /// The script methods count from one while level numbers count from zero: level 1 runs
    /// GenerateLevel2 and level 9 runs GenerateLevel10. A number without a case appends nothing, so
    /// a new timed level needs a case here as well as a row in MedalLimits.
    /// </summary>
    private void Generate(int level)
    {
        switch (level)
        {
            case 0: GenerateTutorialLevel(); break;
            case 1: GenerateLevel2(); break;
            case 2: GenerateLevel3(); break;
            case 3: GenerateLevel4(); break;
            case 4: GenerateLevel5(); break;
            case 5: GenerateLevel6(); break;
            case 6: GenerateLevel7(); break;
            case 7: GenerateLevel8(); break;
            case 8: GenerateLevel9(); break;
            case 9: GenerateLevel10(); break;
        }
    }

    /// <summary>Appends one step; every step leaves <see cref="TimelineObject.AfterDialogDelay"/> at 0.</summary>
    private void Step(W wait, E timelineEvent, int amount, float beforeEventDelay, L look, float beforeDialogDelay, string message) =>
        TimelineObjects.Add(new TimelineObject
        {
            WaitFor = wait,
            TimelineExecuteEvent = timelineEvent,
            Amount = amount,
            BeforeEventDelay = beforeEventDelay,
            LookTarget = look,
            BeforeDialogDelay = beforeDialogDelay,
            Message = message,
        });

    /// <summary>Level 0, the tutorial: walks the player through the controls one at a time.</summary>
    private void GenerateTutorialLevel()
    {
        // The camera turns 2 seconds of game time after the step starts and the message follows 2
        // seconds later, at 4 seconds. Closing that message releases the next step.
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "You are the new manager at the shipping dock!  Congrats!");
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Well, we've run out of space and we need to start selling stuff.");
        Step(W.Dialog, E.StartingCash, 50, 0.5f, L.Ship, 0.5f, "Here is $50 to start. Don't run out of money, or you will be fired!");
        // Closing this message releases nothing: the step waits for a change in the builder slots,
        // which comes with the dock purchase. The dock button appears only with the step's event,
        // just after the text.
        Step(W.Dock, E.ShowDockUI, 0, 2f, L.Normal, 2f, "Let's open the dock and get rid of some stuff! The first dock is free. Use the dock button to buy it.");
        // Released by the first manufactured item, not by the dialog. The step has no event of its
        // own, since the dock is already there to be opened.
        Step(W.Manufacturing, E.None, 0, 2f, L.Normal, 2f, "Packing up crates costs you money.  Click on the dock door to open it and begin packing.");
        // The longer first wait leaves the view alone for 5 seconds after the crate is made; the
        // sun's message comes at 5 + 2 = 7 seconds.
        Step(W.Dialog, E.None, 0, 5f, L.Sun, 2f, "This is the sun! If your items crash into it, it will destroy them.");
        // The event adds one ship slot and announces the new count; the next step, which explains
        // the ship, starts when a ship arrives.
        Step(W.Ship, E.EnableTruck, 0, 2f, L.Normal, 2f, "We are just destroying our stuff right now. Let's sell it instead!");
        Step(W.Dialog, E.None, 0, 2f, L.Normal, 2f, "This is a transport ship. You can't control them but they will buy your stuff.");
        Step(W.Dialog, E.ShowShipUI, 0, 5f, L.Normal, 2f, "Drag a crate onto the ship to clear clutter and sell stuff.");
        Step(W.Dialog, E.EnableTimeline, 0, 5f, L.Normal, 2f, "Finish before the timer runs out to win awards and bonus credits!");
        // As this objective is queued from the start, ObjectivesPending stays true through the
        // whole tutorial until the event here has run.
        Step(W.Dialog, E.AddCashQuest, 150, 5f, L.Normal, 2f, "Complete the objectives, don't get fired - good luck!");
    }

    /// <summary>Level 1: the pizza bill.</summary>
    private void GenerateLevel2()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Okay, you aren't going to believe this but...");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "We ordered pizza from a space-pizza shop right by the sun.");
        // Shorter waits than the steps around it: the message comes after 1 + 0.5 = 1.5 seconds,
        // and the $100 right behind it.
        Step(W.Dialog, E.StartingCash, 100, 1f, L.Ship, 0.5f, "We need you to turn this into $500 fast to pay for the pizza.");
        // Does in one event what the tutorial spreads over four: dock buttons, ship buttons, timer
        // and one more ship slot. The slot is added, not set, so a second EnableAll in a script
        // would open another bay. From here on the opening can no longer be skipped.
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "At least it was more than $50 this time!");
        // Play is already open when this goal is added. Until then the waiting step keeps
        // ObjectivesPending true, which holds the level's success back.
        Step(W.Dialog, E.AddCashQuest, 500, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 2: two docks before the commander moves.</summary>
    private void GenerateLevel3()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Today's mission is easy. The commander is moving at the end of the week.");
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "So we need you to open 2 shipping docks.");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "Preferably before we burn all our cash up by throwing our stuff into the sun.");
        Step(W.Dialog, E.StartingCash, 50, 1f, L.Ship, 0.5f, "Isn't life great? This $50 should get you started.");
        Step(W.Dialog, E.AddCashQuest, 150, 2f, L.Normal, 2f, "Also, I need $150 for a date next week. Thanks!");
        // An empty message makes ProcessTimeline request no popup. The event still runs, after 2 +
        // 2 seconds of game time and one more frame in which it moves.
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "");
        Step(W.Dialog, E.AddDockQuest, 2, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 3: more transport ships.</summary>
    private void GenerateLevel4()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "I forgot to mention - the commander also needs more shipping vessels.");
        Step(W.Dialog, E.AddShipQuest, 2, 2f, L.Ship, 2f, "Can you summon up 2 transport ships?");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "Also, we are going to keep throwing stuff into the sun.");
        Step(W.Dialog, E.StartingCash, 100, 1f, L.Ship, 0.5f, "Here is another $100 to get you started.");
        Step(W.Dialog, E.AddCashQuest, 250, 2f, L.Normal, 2f, "Also, my date never showed up and $250 would certainly make me feel better. Thanks!");
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "");
        Step(W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 4: the movers.</summary>
    private void GenerateLevel5()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Fret not this mission is not related to the commander's moving.");
        Step(W.Dialog, E.AddShipQuest, 4, 2f, L.Ship, 2f, "I need 4 transport ships... to move a special thing. Well a lot of things.");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "They are in small boxes and we don't want them to hit the sun.");
        Step(W.Dialog, E.StartingCash, 150, 1f, L.Ship, 0.5f, "I suppose I can lend you more money to get started.");
        // The last objective of this script. Once it is added ObjectivesPending turns false, one
        // step before EnableAll opens play.
        Step(W.Dialog, E.AddCashQuest, 500, 2f, L.Normal, 2f, "Also the movers - ERR I mean transport specialists - need $500.");
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "I'm sure you got this.");
        Step(W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 5: the commander's favourite meal.</summary>
    private void GenerateLevel6()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Before the commander can leave he would like his favorite meal!");
        Step(W.Dialog, E.StartingCash, 250, 1f, L.Ship, 0.5f, "Don't worry this one is easy - see here is more money from us to you.");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "He would like to order space eel brains from his favorite pizza place.");
        Step(W.Dialog, E.AddCashQuest, 1000, 2f, L.Normal, 2f, "The problem is they cost a lot. Like $1000 a lot.");
        // EnableAll sits on the final step here, so the opening can be skipped right up to the
        // script's last event.
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 6: the one left behind.</summary>
    private void GenerateLevel7()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Now that the commander is gone, we've had a startling discovery.");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "It turns out their significant other was left at the pizza place. And still needs to move!");
        // Each objective step appends its own entry to the quest list and nothing is merged, so
        // this level ends up with three: 2 docks, $250 and 2 ships.
        Step(W.Dialog, E.AddDockQuest, 2, 2f, L.Ship, 2f, "We need ... lets see ... 2 open docks.");
        Step(W.Dialog, E.AddCashQuest, 250, 2f, L.Ship, 2f, "$250 for moving expenses.");
        Step(W.Dialog, E.AddShipQuest, 2, 2f, L.Ship, 2f, "And 2 transport ships.");
        Step(W.Dialog, E.StartingCash, 150, 1f, L.Ship, 0.5f, "What do you mean you need more money? What happened to the last stack of cash?");
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "");
        Step(W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 7: breaking the commander's belongings.</summary>
    private void GenerateLevel8()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "As you may have heard, it turns out the commander didn't leave them behind by accident...");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "They are now packing up the commander's belongings and destroying them!");
        Step(W.Dialog, E.AddDestroyQuest, 100, 2f, L.Ship, 2f, "That sounds like fun!  Help them destroy 100 boxes!");
        Step(W.Dialog, E.StartingCash, 1000, 1f, L.Ship, 0.5f, "This should get you started...");
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "");
        Step(W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 8: an empire worthy of the sun.</summary>
    private void GenerateLevel9()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "Let's get serious.");
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "With the commander gone, it is time for us to get serious about this business.");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "Build me an empire worthy of the sun.");
        // Skipping from the first step still performs the events in this order: the goals of 4
        // docks, $2500 and 4 ships, then $500 in hand, then EnableAll. The camera goes straight to
        // the last step's normal view and no message is shown.
        Step(W.Dialog, E.AddDockQuest, 4, 2f, L.Ship, 2f, "All 4 of our docks active and running!");
        Step(W.Dialog, E.AddCashQuest, 2500, 2f, L.Ship, 2f, "$2500 to spend in the casino!");
        Step(W.Dialog, E.AddShipQuest, 4, 2f, L.Ship, 2f, "And 4 of the best mediocre ships in the world!");
        Step(W.Dialog, E.StartingCash, 500, 1f, L.Ship, 0.5f, "This should help you on your way.");
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "");
        Step(W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 9: the retirement fund.</summary>
    private void GenerateLevel10()
    {
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "I'm retiring and I've decided to give you my job.");
        Step(W.Dialog, E.None, 0, 2f, L.Ship, 2f, "But first I need you to earn my retirement funds.");
        Step(W.Dialog, E.None, 0, 2f, L.Sun, 2f, "Preferably without burning everything in the sun again.");
        Step(W.Dialog, E.AddCashQuest, 10000, 2f, L.Ship, 2f, "I need $10000 in small bills, ideally before anyone can notice.");
        Step(W.Dialog, E.StartingCash, 750, 1f, L.Ship, 0.5f, "This should make things easier for you, now on your way you go.");
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "");
        Step(W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }

    /// <summary>Level 10, free play.</summary>
    public void GenerateLevelFree()
    {
        // The goal is set before any money is handed out, and no medal limits go with it. Like the
        // other scripts this only appends, so a second call would queue the four steps again.
        Step(W.Dialog, E.AddCashQuest, 25000, 2f, L.Ship, 2f, "Now that you are the boss, welcome to free play mode!");
        Step(W.Dialog, E.StartingCash, 50, 0.5f, L.Ship, 0.5f, "A bit of cash to start with.");
        Step(W.Dialog, E.EnableAll, 0, 2f, L.Normal, 2f, "");
        Step(W.Dialog, E.None, 0, 2f, L.Normal, 2f, "Good luck and don't get fired!");
    }
}
