using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class GrabSoundsTests
{
    /// <summary>
    /// Picking a crate up and letting it go on open space each sound once; a crate dragged into a hold is picked up
    /// with a sound but lands with the hold's own, not a release on top.
    /// </summary>
    [Fact]
    public void ACrateSoundsAsItIsPickedUpAndLetGo_ButNotAsItGoesIntoAHold()
    {
        using var level = LevelFixture.Floor(wholeScene: true);
        Physics.Gravity = Vector3.Zero;
        var sounds = level.Host.Scene.Root.GetComponentInChildren<GrabSounds>(includeInactive: true)!;
        string grab = "Sounds/" + LevelScene.CrateGrabSound, drop = "Sounds/" + LevelScene.CrateDropSound;
        var bay = level.Host.Scene.FindFirst<TruckManager>()!.Holders[0];
        level.OpenBays(1);
        bay.ClearHolder(true);
        bay.LoadTruck(ShipSmallTemplate.Create());
        var ship = level.WaitForDockedShip(bay);

        var crate = level.SpawnCrate(new Vector3(-6f, 0f, -2f));
        level.Host.Drag(level.ScreenPoint(crate.Part!.Position), level.ScreenPoint(new Vector3(-2f, 0f, -2f)));
        level.Host.Step();
        Assert.False(crate.IsStowed);
        Assert.Equal((1, 1), (sounds.Grabs, sounds.Releases));
        Assert.Equal((1, 1), (level.Plays(grab), level.Plays(drop)));

        level.Host.Drag(level.ScreenPoint(crate.Part!.Position), level.ScreenPoint(ship.BoxHolder!.Position));
        level.Host.RunFor(0.2f);
        Assert.True(crate.IsStowed);
        Assert.Equal((2, 1), (sounds.Grabs, sounds.Releases));
        Assert.Equal(1, level.Plays(drop));
    }
}
