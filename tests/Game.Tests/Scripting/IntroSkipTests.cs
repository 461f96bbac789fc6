using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>
/// "Skip intro" lands a level where its opening would have left it: the same cash, objectives, controls, ship bays,
/// timer and camera view, with no message left up and the script over. It is offered only while the opening is
/// messages to read, never in the tutorial, and goes once play has opened.
/// </summary>
public sealed class IntroSkipTests
{
    private static Node SkipButton(LevelFixture h) => h.Host.Scene.Root.FindDeep("Skip Button") ?? throw new InvalidOperationException("no skip button");

    private static void StepUntil(LevelFixture h, Func<bool> done, string what, int frames = 60 * 60)
    {
        for (int i = 0; i < frames && !done(); i++) h.Host.Step();
        Assert.True(done(), "never: " + what);
    }

    [Theory]
    [MemberData(nameof(LevelScriptTests.Levels), MemberType = typeof(LevelScriptTests))]
    public void SkippingAtTheFirstMessage_EndsWhereTheOpeningWould(int level, int cashAdded, string objectives, string controls, int gold, int silver, int bronze)
    {
        using var h = LevelFixture.Start(level);
        if (level == 0)
        {
            // The tutorial asks the player to act between its messages: nothing there to skip.
            StepUntil(h, () => h.Dialogs.Any(), "the first message");
            Assert.False(h.Script.CanSkipIntro);
            Assert.False(SkipButton(h).ActiveInScene);
            return;
        }
        int startingCash = h.Run.Cash;
        StepUntil(h, () => h.PopupsUp == 1, "the first message up");
        Assert.True(SkipButton(h).ActiveInScene);
        Assert.True(h.Host.Click(SkipButton(h)), "the skip button takes no click");
        h.Host.RunFor(3f);

        // What the opening sets up, as LevelScriptTests reads it off a played one.
        Assert.Equal(objectives, string.Join(", ", h.Quests.Quests.Select(q => q.Quest + " " + q.Target)));
        Assert.Equal(cashAdded, h.Run.Cash - startingCash);
        string[] controlEvents = ["ui Dock", "ui Ship", "ship 1", "ship 2", "timer"];
        Assert.Equal(controls, string.Join(", ", h.Heard.Where(controlEvents.Contains)));
        Assert.True(h.Timer.Running);
        Assert.Equal((gold, silver, bronze), (h.Level.TimerGold, h.Level.TimerSilver, h.Level.TimerBronze));
        Assert.Equal(Events.LookTargets.Normal, h.Host.Scene.FindFirst<CameraManager>()!.LastLookTarget);

        // Nothing of the opening is left: no message up or to come, full speed, the script over, no button.
        Assert.Empty(h.Script.TimelineObjects);
        Assert.False(h.Script.ObjectivesPending);
        Assert.Equal(0, h.PopupsUp);
        Assert.Equal(1f, LevelFixture.Speed);
        Assert.False(SkipButton(h).ActiveInScene);
        int messages = h.Dialogs.Count();
        h.Host.RunFor(20f);
        Assert.Equal(messages, h.Dialogs.Count());
        Assert.False(h.Run.Success);
    }

    [Fact]
    public void SpaceSkipsToo_MidOpening_AndTheButtonGoesOncePlayHasOpenedAnyway()
    {
        using (var h = LevelFixture.Start(2))
        {
            var player = new ScriptPlayer(h);
            Assert.True(player.PlayUntil(() => h.Dialogs.Count() == 3 && h.PopupsUp == 1), "the third message");
            h.Host.PressKey(Key.Space);
            h.Host.RunFor(2f);
            Assert.Equal("Cash 150, Docks 2", string.Join(", ", h.Quests.Quests.Select(q => q.Quest + " " + q.Target)));
            Assert.Equal(0, h.PopupsUp);
        }
        using (var h = LevelFixture.Start(1))
        {
            var player = new ScriptPlayer(h);
            // Level 1 opens play at its fourth step, whose message is still up: nothing left worth skipping.
            Assert.True(player.PlayUntil(() => h.Heard.Contains("timer")), "play opening");
            h.Host.Step();
            Assert.False(SkipButton(h).ActiveInScene);
            Assert.False(h.Script.SkipIntro());
        }
    }
}
