using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

/// <summary>The level's sounds as a player hears them: thinned out when many play, placed left and right, jingles over the music.</summary>
public class SoundsInPlayTests
{
    [Fact]
    public void ThirtyCratesBreakingAtOnce_AreHeardAsAFewVariedCopies()
    {
        using var rig = LevelFixture.Floor();
        var crates = Enumerable.Range(0, 30).Select(i => rig.SpawnCrate(new Vector3(-10 + i * 0.7f, 0, 2))).ToList();
        var backend = (SilentAudioBackend)rig.Host.Engine.Audio;
        int before = backend.PlaysOf("Sounds/" + SoundField.CrateBreak);

        foreach (var c in crates) c.DestroySFX!.Play();
        Assert.Equal(before + 1, backend.PlaysOf("Sounds/" + SoundField.CrateBreak));

        // Breaking on every frame for a second: a copy every few frames at most, and never more than the cap at once.
        var pitches = new HashSet<float>();
        var clip = crates[0].DestroySFX!.Clip!;
        for (int frame = 0; frame < 60; frame++)
        {
            rig.Host.Step();
            foreach (var c in crates)
            {
                c.DestroySFX!.Play();
                if (c.DestroySFX.IsPlaying) pitches.Add(c.DestroySFX.PlayPitch);
            }
            Assert.InRange(rig.Host.Engine.Mixer.Voices.Sounding(clip), 1, rig.Host.Engine.Mixer.Voices.MaxPerClip);
        }
        int plays = backend.PlaysOf("Sounds/" + SoundField.CrateBreak) - before;
        Assert.InRange(plays, 5, 24);
        Assert.True(pitches.Count >= 5, "each copy should get its own pitch");
        Assert.All(pitches, p => Assert.InRange(p, 1 - SoundField.Variation, 1 + SoundField.Variation));
    }

    [Theory]
    [InlineData(SoundField.SunFlare)]
    [InlineData(SoundField.DustPuff)]
    [InlineData(SoundField.KnockSparks)]
    [InlineData(SoundField.CoinBurst)]
    public void FeedbackBursts_InACrowd_AreHeardAsAFewCopiesUnderTheVoiceLimit(string sound)
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        rig.Host.RunFor(GUIManagerGame.PanelDelaySeconds + 1f);        // the cash card is up for the coins to fly to
        var backend = (SilentAudioBackend)rig.Host.Engine.Audio;
        var voices = rig.Host.Engine.Mixer.Voices;
        var clip = AudioClip.Load("Sounds/" + sound);
        int before = backend.PlaysOf("Sounds/" + sound);

        // Ten at once on every frame for two seconds, spread across the floor.
        for (int frame = 0; frame < 120; frame++)
        {
            for (int i = 0; i < 10; i++)
            {
                var at = new Vector3(-12f + i * 2.6f, 0f, -20f + frame % 7);
                switch (sound)
                {
                    case SoundField.SunFlare: Cues.CrateBurnt(at); break;
                    case SoundField.DustPuff: Cues.CrateBroken(at); break;
                    case SoundField.KnockSparks: Cues.CrateKnocked(at); break;
                    case SoundField.CoinBurst: Cues.ShipPaid(at, 40); break;
                }
            }
            rig.Host.Step();
            Assert.InRange(voices.Sounding(clip), sound == SoundField.CoinBurst ? 0 : 1, voices.MaxPerClip);
        }
        // Coins ring as they reach the cash card, a moment after the payment.
        for (int frame = 0; frame < 180; frame++)
        {
            rig.Host.Step();
            Assert.InRange(voices.Sounding(clip), 0, voices.MaxPerClip);
        }
        Assert.InRange(backend.PlaysOf("Sounds/" + sound) - before, 3, 5f / voices.MinGapSeconds);
    }

    [Fact]
    public void ACrateThatBurns_IsHeardAsItsFlare_NotAlsoAsADustPuff_WhileOneThatFallsApartPuffs()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        rig.Host.Step(2);
        var backend = (SilentAudioBackend)rig.Host.Engine.Audio;
        int Dust() => backend.PlaysOf("Sounds/" + SoundField.DustPuff);
        int before = Dust();
        var sun = new Vector3(0f, 0f, -33f);
        Cues.CrateBurnt(sun);
        rig.Host.Step();
        Cues.CrateBroken(sun + new Vector3(0.3f, 0f, 0.2f));      // the same crate, a frame later
        Assert.Equal(before, Dust());
        Cues.CrateBroken(new Vector3(-8f, 0f, 2f));                // another crate on the floor
        Assert.Equal(before + 1, Dust());
        rig.Host.RunFor(1f);
        Cues.CrateBroken(sun);                                     // a later break by the sun is its own
        Assert.Equal(before + 2, Dust());
    }

    [Fact]
    public void FloorSounds_PanWithTheirPlaceOnScreen_DocksAcrossTheTop_ShipBaysOnTheRight()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        rig.Host.Step(10);
        var docks = rig.Host.Scene.FindAll<Maker>().OrderBy(m => m.Node.Position.X).ToList();
        Assert.True(docks.Count >= 2);
        var pans = new List<float>();
        foreach (var dock in docks)
        {
            rig.Host.Step(4);                               // one door at a time, clear of the voice limit's gap
            dock.OpenDoor!.Play();
            Assert.True(dock.OpenDoor.IsPlaying);
            pans.Add(dock.OpenDoor.Pan);
        }
        Assert.True(pans[0] < -0.15f, $"the leftmost dock pans {pans[0]}");
        Assert.True(pans[^1] > 0.15f, $"the rightmost dock pans {pans[^1]}");
        for (int i = 1; i < pans.Count; i++) Assert.True(pans[i] > pans[i - 1], "pans follow the docks from left to right");

        // A crate dropped into a ship bay's hold is heard on the right, where the bays are.
        var crate = rig.SpawnCrate(LevelScene.BayPositions[0]);
        crate.DestroySFX!.Play();
        Assert.True(crate.DestroySFX.Pan > 0.2f, $"a crate at the bays pans {crate.DestroySFX.Pan}");
        Assert.InRange(crate.DestroySFX.Pan, -SoundField.PanWidth, SoundField.PanWidth);

        // Interface sounds stay in the middle.
        var success = rig.Host.Scene.FindFirst<GameManager>()!.Success!;
        success.Play();
        Assert.Equal(0f, success.Pan);
    }

    [Fact]
    public void LevelJingle_DucksTheMusic_WhileItPlays_ThenLetsItBackUp()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        rig.Host.Step(5);
        var mixer = rig.Host.Engine.Mixer;
        var jingle = rig.Host.Scene.FindFirst<GameManager>()!.Success!;
        Assert.Equal(1f, mixer.Gain(AudioGroup.Music));
        jingle.Play();
        rig.Host.Step(30);
        Assert.Equal(LevelScene.JingleDuck, mixer.DuckGain(AudioGroup.Music), 3);
        Assert.Equal(1f, mixer.DuckGain(AudioGroup.Effects));         // the jingle itself is not held down
        int frames = (int)Math.Ceiling((jingle.Clip!.Length + AudioMixer.DuckReleaseSeconds) * 60) + 2;
        rig.Host.Step(frames);
        Assert.Equal(1f, mixer.DuckGain(AudioGroup.Music));
    }
}
