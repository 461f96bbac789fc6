using SunsideDock.Robustness.Bot;

namespace SunsideDock.Game.Tests.Bot;

/// <summary>
/// Every level can be won by sound play through the player's input alone: the bot confirms the story's dialogs,
/// buys and opens docks and bays with the buttons and taps, and drags crates onto ships, and the level run ends in
/// success with the cash never below zero and no error in any frame.
/// </summary>
public class BotLevelTests
{
    /// <summary>Game seconds the bot is given for a level; free play, the longest, takes some 21 minutes.</summary>
    private const double Limit = 40 * 60;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 1)]
    public void TheBot_WinsTheLevel(int level, int seed)
    {
        using var game = new BotGame(level, seed);
        int lowest = int.MaxValue;
        var r = game.Play(Limit, g =>
        {
            lowest = Math.Min(lowest, g.Run.Cash);
            return false;
        });

        Assert.True(r.Errors == 0, r.FirstError);
        Assert.True(r.Won, $"level {level} not won: {r}");
        Assert.True(lowest >= 0, $"the cash fell to {lowest}");
        Assert.False(double.IsNaN(r.WinSeconds));
        Assert.True(r.Cash >= 0);
        // The crates went where the level's objectives need them: burnt when breaking them is the goal; sold and
        // paid for wherever the cash objective is more than the cash held when it is set (all but level 2).
        if (level == 7) Assert.True(r.Burnt + r.Broken >= 100, $"only {r.Burnt + r.Broken} broken");
        else if (level != 2) Assert.True(r.Sold > 0 && r.Earned > 0, "nothing sold");
        Assert.True(r.Drags >= r.Sold - 1, "crates reached the holds without the player's drags");
    }
}
