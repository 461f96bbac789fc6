/*
 * Checks the starting values of the profile's records, and that an extended level creates its own
 * active level unless one is passed in, in which case it keeps that very instance.
 */
using SunsideDock.Game.Core;

namespace SunsideDock.Game.Tests.Core.Profile;

public class ProfileRecordsTests
{
    [Fact]
    public void FreshRecords_HaveTheirConstructorValues()
    {
        var scene = new DataScene();
        Assert.Equal(3, scene.Version);
        Assert.Empty(scene.Levels);
        Assert.Equal((0, 0, false, false, false, false), ProfileAssert.Tuple(new DataLevel()));

        var working = new DataLevelExtended();
        Assert.Equal((1, 0, 0, 0, 0, false), (working.ShipSize, working.ShipSlots, working.DockSlots, working.Cash, working.Time, working.Success));
        Assert.Equal((0, 0, false, false, false, false), ProfileAssert.Tuple(working.ActiveLevel));
        // A shared default would let changes to one instance's level show in another.
        Assert.NotSame(working.ActiveLevel, new DataLevelExtended().ActiveLevel);

        var chosen = new DataLevel { LevelID = 7 };
        Assert.Same(chosen, new DataLevelExtended(chosen).ActiveLevel);
    }
}
