/*
 * Checks the game's background music on a headless host that is stepped frame by frame at 60
 * frames a second. A music set plays several layers at once and makes one audible; phrase ends are
 * read from the audible layer's position or from the set's countdown, and a rise in that countdown
 * marks a switch. Tests of scene changes and level ends start from Game, which builds dressed
 * scenes, and then reach the player through the static Manager. Tests of phrase counting and
 * switch spacing use LoneSet instead, a single set over silent files with a chosen length and
 * seed. Seeds make the random draws repeatable, so the counts asserted here hold from run to run.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class MusicTests
{
    /// <summary>Scenes 0 to 5, each dressed as the game dresses them, so the first one brings the music player.</summary>
    private static HeadlessHost Game(int firstScene = 0, int seed = 1)
    {
        var catalog = new SceneCatalog();
        for (int n = 0; n <= 5; n++)
        {
            // The loop has one n for all its lambdas, and the scenes are built only after the loop
            // ends, so without this copy each builder would see 6 and not its own number.
            int number = n;
            catalog.Add(number, s =>
            {
                var cam = s.CreateNode("Main Camera");
                cam.Tag = Camera.MainTag;
                cam.Add(new Camera());
                SceneDressing.Apply(s, cam, number);
            });
        }
        var host = new HeadlessHost(catalog, firstScene, seed);
        // The player comes with the first scene, so these frames must run before a test reads
        // Manager.
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Valid only once a host from Game has run its first scene; the null-forgiving mark turns an
    /// earlier use into a plain null failure in the test.
    /// </summary>
    private static MusicManager Manager => MusicManager.Instance!;

    /// <summary>Phrases in each of the game's music layers.</summary>
    private const int PhrasesPerLayer = 8;

    /// <summary>
    /// Both halves count: a set cut by a scene change has an inactive node, while one silenced at a
    /// level's end keeps its node active and its layers playing with EnabledAudio off.
    /// </summary>
    private static bool Running(MusicClips set) => set.Node.ActiveInScene && set.EnabledAudio;

    private static void Load(HeadlessHost host, int scene)
    {
        // This announces the load, and the single step after it carries it out. Callers rely on it
        // being exactly one frame when they compare play positions across a load.
        Events.StartLevelLoad(scene);
        host.Step();
    }

    [Fact]
    public void Layers_PlayInLockstep_AndSwitchOnlyAtPhraseEnds_After3_5Or7Phrases()
    {
        using var host = Game(firstScene: 1, seed: 7);
        var set = Manager.Menu!;
        Assert.Equal(MusicTemplate.MenuLayers.Length, set.AudioSources.Count);
        // Whole trim points passed, so with a 4 s trim point a position of 9 s gives index 2. The
        // cap keeps any samples past the eighth trim point in the last phrase, where they would
        // otherwise count as a phrase end of their own.
        int PhraseIndex(float position) => Math.Min((int)(position / set.TrimPoint), PhrasesPerLayer - 1);

        var switchesAt = new List<int>();          // phrase ends counted when each switch came
        int phraseEnds = 0;
        float lastPosition = set.AudioSources[set.TrackID].Time;
        int lastCountdown = set.PhraseEndsToSwitch;
        int framesSinceSwitch = 0;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            host.Step();
            framesSinceSwitch++;
            var layers = set.AudioSources;
            float position = layers[set.TrackID].Time;
            foreach (var layer in layers) Assert.Equal(position, layer.Time, 4);

            // A falling position is the track wrapping to its start; a changed index is a phrase
            // end inside the track.
            bool phraseEnd = position < lastPosition || PhraseIndex(position) != PhraseIndex(lastPosition);
            if (phraseEnd) phraseEnds++;
            // The countdown drops at ordinary phrase ends and goes up only when a switch draws a
            // new one, so a rise identifies a switch even when the draw keeps the same layer.
            if (set.PhraseEndsToSwitch > lastCountdown)
            {
                Assert.True(phraseEnd, $"a switch at frame {frame} came in the middle of a phrase");
                switchesAt.Add(phraseEnds);
                framesSinceSwitch = 0;
            }
            lastCountdown = set.PhraseEndsToSwitch;
            lastPosition = position;

            // Volumes are in motion during a fade, so they are checked only when one of FadeFrames
            // frames must be over. The second condition covers the fade-in at the start of the
            // set, which no switch announces.
            if (framesSinceSwitch > MusicClips.FadeFrames + 1 && frame > MusicClips.FadeFrames + 1)
            {
                for (int i = 0; i < layers.Count; i++)
                    Assert.Equal(i == set.TrackID ? set.MaxVolume : 0f, layers[i].Volume, 5);
            }
        }

        // 90 s hold about 24 phrases: the first switch after 3 loops, then 3, 5 or 7 apart.
        Assert.InRange(phraseEnds, 23, 25);
        Assert.Equal(3, switchesAt[0]);
        Assert.True(switchesAt.Count >= 3);
        for (int i = 1; i < switchesAt.Count; i++)
            Assert.Contains(switchesAt[i] - switchesAt[i - 1], new[] { 3, 5, 7 });
    }

    /// <summary>A running set of silent layers, each <c>phrases</c> phrases of <c>trim</c> seconds.</summary>
    private sealed class LoneSet : IDisposable
    {
        /// <summary>
        /// A fresh name for each instance keeps sets that run at the same time from writing or
        /// deleting each other's files.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "sunside-music-" + Guid.NewGuid().ToString("N"));

        public LoneSet(int layers, int phrases, float trim = 3.69231f, int seed = 3)
        {
            // The files must exist before the host is made, since the scene builder loads them as
            // clips. Lengths round down to whole samples: one phrase of 3.69231 s becomes 29538
            // samples, or 3.69225 s.
            for (int i = 0; i < layers; i++) PresentationKit.WriteSilentWav(Path.Combine(_root, $"Music/layer_{i}.wav"), phrases * trim);
            MusicClips set = null!;
            var catalog = new SceneCatalog().Add(0, s =>
            {
                var node = s.CreateNode("Set");
                set = node.Add(new MusicClips { TrimPoint = trim });
                for (int i = 0; i < layers; i++)
                    set.AudioSources.Add(node.CreateChild("Layer " + i).Add(new AudioSource
                    {
                        Clip = AudioClip.Load($"Music/layer_{i}", streamed: true), Loop = true, Volume = 0f, PlayOnEnable = true,
                        Group = AudioGroup.Music,
                    }));
                // There is no music manager in this scene to turn the set on, so the builder does
                // it.
                set.SetEnabledAudioQuietly(true);
            });
            Host = new HeadlessHost(catalog, seed: seed, resources: new FileResourceLoader(_root));
            Host.Step();
            // The builder assigns the local while the host brings up scene 0, so it can be read
            // only after the host has been made and stepped.
            Set = set;
        }

        public HeadlessHost Host { get; }
        public MusicClips Set { get; }
        /// <summary>
        /// The audible layer speaks for the whole set, because the layers are meant to stay in
        /// lockstep.
        /// </summary>
        public float Position => Set.AudioSources[Set.TrackID].Time;

        public void Dispose()
        {
            // The host goes first because the clips are streamed from files in this directory, and
            // an open file can block its deletion. A failed deletion is ignored so that a leftover
            // directory does not fail a test.
            Host.Dispose();
            try { Directory.Delete(_root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The two lengths reach a phrase end in different ways: with one phrase each end is the track
    /// wrapping, with eight most ends lie inside the track.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void PhraseEnds_AreTheCrossingsOfEachMultipleOfTheTrimPoint_AndSwitchesCome3_5Or7Apart(int phrases)
    {
        using var music = new LoneSet(layers: 3, phrases);
        var set = music.Set;
        float trim = set.TrimPoint;
        var endsAt = new List<double>();               // seconds of music played at each phrase end
        var switchesAt = new List<int>();              // phrase ends counted when each switch came
        float length = set.AudioSources[0].Clip!.Length;
        float last = music.Position, furthest = 0;
        // Starts at the current position and not at zero, because LoneSet has already stepped a
        // frame.
        double played = last;
        int countdown = set.PhraseEndsToSwitch;
        for (int frame = 0; frame < 60 * 100; frame++)
        {
            music.Host.Step();
            float now = music.Position;
            // On a wrap the position falls, so the track length is added back: from 29.53 to 0.01
            // in a track of 29.54 s counts as 0.02 s played.
            played += now >= last ? now - last : now + length - last;
            last = now;
            furthest = Math.Max(furthest, now);
            // The countdown changes at each phrase end, either down by one or from 0 up to a new
            // draw of 2, 4 or 6, so an unchanged value means that no phrase ended in this frame.
            if (set.PhraseEndsToSwitch == countdown) continue;
            endsAt.Add(played);
            if (set.PhraseEndsToSwitch > countdown) switchesAt.Add(endsAt.Count);
            countdown = set.PhraseEndsToSwitch;
        }

        // One phrase end just after each multiple of the phrase, the first at the first, none missed or doubled.
        double frameTime = 1 / 60.0;
        Assert.Equal((int)Math.Floor(played / trim), endsAt.Count);
        // An end is noticed on the first frame past it, hence up to one frame late. It can also
        // come slightly early, because clips are cut to whole samples: the one-phrase clip loses
        // 0.00006 s a loop, about 0.0016 s over the 27 loops of this run, which the 0.002 allows
        // for.
        for (int i = 0; i < endsAt.Count; i++)
            Assert.InRange(endsAt[i] - (i + 1) * trim, -0.002, frameTime + 0.002);
        Assert.Equal(3, switchesAt[0]);
        for (int i = 1; i < switchesAt.Count; i++) Assert.Contains(switchesAt[i] - switchesAt[i - 1], new[] { 3, 5, 7 });
        // Each layer is heard through to its last phrase, not pulled back into the first.
        Assert.InRange(furthest, (phrases - 1) * trim + 3f, phrases * trim);
    }

    [Fact]
    public void SwitchInALongSet_TakesOverWhereTheOldLayerIs_SoEveryLayerStaysInLockstepAndTheMusicGoesOn()
    {
        using var music = new LoneSet(layers: 5, phrases: 8, seed: 11);
        var set = music.Set;
        float length = set.AudioSources[0].Clip!.Length;
        float last = music.Position;
        float furthest = 0;
        int switches = 0, changedLayer = 0;
        int track = set.TrackID, countdown = set.PhraseEndsToSwitch;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            music.Host.Step();
            float now = music.Position;
            foreach (var layer in set.AudioSources) Assert.Equal(now, layer.Time, 4);
            // One frame of music further on, across a switch too: wrapping only at the end of the track.
            float step = now >= last ? now - last : now + length - last;
            Assert.Equal(1 / 60f, step, 3);
            furthest = Math.Max(furthest, now);
            if (set.PhraseEndsToSwitch > countdown)
            {
                // A switch may draw the layer already playing, so switches and real changes of
                // layer are counted apart.
                switches++;
                if (set.TrackID != track) changedLayer++;
            }
            track = set.TrackID;
            countdown = set.PhraseEndsToSwitch;
            last = now;
        }
        // Two minutes hold 32 phrases, so even if each gap after the first were 7 there would be
        // switches at ends 3, 10, 17, 24 and 31, which makes five.
        Assert.True(switches >= 5, $"{switches} switches in two minutes");
        Assert.True(changedLayer >= 3, "the draws should have changed the layer now and then");
        Assert.True(furthest > 7 * set.TrimPoint, $"the layers reached only {furthest} s of {length} s");
    }

    /// <summary>
    /// The rows sit on both sides of each boundary: draws 0 to 60 are 61 values, 61 to 90 are 30
    /// and 91 to 99 are 9. The countdown is one less than the spacing, as the switch comes at the
    /// phrase end after it reaches 0: 2, 1, 0, switch.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(60, 2)]
    [InlineData(61, 4)]
    [InlineData(90, 4)]
    [InlineData(91, 6)]
    [InlineData(99, 6)]
    public void SwitchCountdown_Gives3PhrasesFor61Draws_5For30_7For9(int draw, int countdown) =>
        Assert.Equal(countdown, MusicClips.SwitchCountdown(draw));

    [Fact]
    public void SwitchSpacings_OverManySwitches_Split61_30_9()
    {
        // Short phrases so that some thousand switches fit in a quick run; the counting is the same at any length.
        using var music = new LoneSet(layers: 2, phrases: 1, trim: 0.25f, seed: 5);
        var set = music.Set;
        var spacing = new Dictionary<int, int> { [3] = 0, [5] = 0, [7] = 0 };
        // The -1 means no switch yet. The first gap is left out because it is the fixed opening
        // one of 3 and not a draw, and would tilt the shares.
        int ends = 0, lastSwitch = -1, countdown = set.PhraseEndsToSwitch;
        while (spacing.Values.Sum() < 1500)
        {
            music.Host.Step();
            if (set.PhraseEndsToSwitch == countdown) continue;
            ends++;
            if (set.PhraseEndsToSwitch > countdown)
            {
                // A gap other than 3, 5 or 7 has no entry, so the lookup throws and fails the
                // test.
                if (lastSwitch >= 0) spacing[ends - lastSwitch]++;
                lastSwitch = ends;
            }
            countdown = set.PhraseEndsToSwitch;
        }
        // The expected shares are 0.61, 0.30 and 0.09. Over 1500 draws the first has a standard
        // deviation of about 0.013, so the margin of 0.04 is roughly three of them.
        Assert.InRange(spacing[3] / 1500.0, 0.57, 0.65);
        Assert.InRange(spacing[5] / 1500.0, 0.26, 0.34);
        Assert.InRange(spacing[7] / 1500.0, 0.06, 0.12);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void Fades_CountFrames_WhateverTheGameSpeed(float speed)
    {
        using var host = Game();
        var set = Manager.Menu!;
        host.Step(200);
        GameTime.Scale = speed;
        var layer = set.AudioSources[1];
        float before = layer.Time;
        set.StartRoutine(set.FadeVolume(1, 0f, 0.5f, 90));
        host.Step();
        Assert.Equal(0f, layer.Volume);            // the first frame end writes the start value
        host.Step();
        Assert.Equal(0.5f / 90f, layer.Volume, 5);
        host.Step(87);
        Assert.Equal(0.5f * 88f / 90f, layer.Volume, 5);
        // This is the ninetieth frame, and it writes the target itself: the volume goes from 88/90
        // of the way straight to the end, so the comparison can be exact.
        host.Step();
        Assert.Equal(0.5f, layer.Volume);
        // The music itself runs in real time too: 90 frames are 1.5 s of play, looping at the phrase.
        float played = (layer.Time - before + 2 * 3.69231f) % 3.69231f;
        // The steps above add up to 1 + 1 + 87 + 1 = 90 frames. The modulo drops whole phrases:
        // 1.5 + 2 × 3.69231 = 8.88462 leaves 1.5.
        Assert.Equal(1.5f, played, 2);
    }

    [Fact]
    public void FadeOutThenFadeInOfTheSameLayer_LeavesItAudible()
    {
        using var host = Game();
        var set = Manager.Menu!;
        host.Step(200);
        var audible = set.AudioSources[set.TrackID];
        Assert.Equal(set.MaxVolume, audible.Volume, 5);
        // What a switch does when the draw repeats the audible layer.
        set.FadeOut(false);
        set.FadeIn();
        // The volume is checked on each frame and not just at the end, since a dip would be heard
        // as a gap in the music. The two extra frames run past the end of both fades.
        for (int i = 0; i < MusicClips.FadeFrames + 2; i++)
        {
            host.Step();
            Assert.Equal(set.MaxVolume, audible.Volume, 5);
        }
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    [InlineData(4, false, true)]
    [InlineData(5, false, true)]
    public void SceneTable_PicksTheSetForTheScene(int scene, bool menu, bool play)
    {
        using var host = Game(firstScene: scene);
        Assert.Equal(menu, Running(Manager.Menu!));
        Assert.Equal(play, Running(Manager.Level!));
        // Running is also false for a set that is active but silenced, so these lines check
        // further that the set not chosen has an inactive node.
        Assert.Equal(!menu, !Manager.Menu!.Node.Active);
        Assert.Equal(!play, !Manager.Level!.Node.Active);
    }

    [Fact]
    public void TitleToLevelSelect_KeepsTheMenuMusicGoing_AndALevelCutsIt()
    {
        using var host = Game(firstScene: 1);
        var menu = Manager.Menu!;
        host.Step(300);
        var layer = menu.AudioSources[menu.TrackID];
        float before = layer.Time;
        Load(host, 2);
        Assert.True(Running(menu));
        Assert.Equal(menu.MaxVolume, layer.Volume, 5);          // no new fade, no restart
        // Load steps one frame, so the layer must be 1/60 s further on; a restart would put it
        // near 0, some 5 s back. The modulo covers a wrap in that frame.
        Assert.Equal((before + 1f / 60f) % layer.Clip!.Length, layer.Time, 3);    // one frame on

        Load(host, 5);
        Assert.False(menu.Node.Active);                          // a cut, not a fade
        Assert.True(Running(Manager.Level!));
        host.Step(MusicClips.FadeFrames + 1);
        var play = Manager.Level!;
        Assert.Equal(play.MaxVolume, play.AudioSources[play.TrackID].Volume, 5);
    }

    [Fact]
    public void LevelEnd_SilencesByFading_AndTheNextSceneStartsThePlaySetAgain_ThenTheLevelSelectBringsTheMenuBack()
    {
        using var host = Game(firstScene: 1);
        host.Step(200);                       // the menu set plays at full volume before the level cuts it
        Load(host, 5);
        var play = Manager.Level!;
        host.Step(200);
        var audible = play.AudioSources[play.TrackID];
        Assert.Equal(play.MaxVolume, audible.Volume, 5);

        Manager.Silence();
        host.Step(45);
        Assert.InRange(audible.Volume, 0.25f, 0.35f);             // half way through the fade
        // With the 45 frames before, this makes 95, enough to outlast the fade.
        host.Step(50);
        Assert.Equal(0f, audible.Volume);
        Assert.True(play.Node.Active);                           // still running, at volume 0
        Assert.False(play.EnabledAudio);
        Assert.True(audible.IsPlaying);

        // The play set is still active but has its audio off, so this load has to turn it on again
        // and fade it in, not merely leave it alone.
        Load(host, 4);
        Assert.True(Running(play));
        host.Step(MusicClips.FadeFrames + 1);
        Assert.Equal(play.MaxVolume, play.AudioSources[play.TrackID].Volume, 5);
        Load(host, 3);
        Assert.True(Running(play));

        // Back at the level select the play set is cut and the menu set, cut when the level began, fades in from silence.
        Load(host, 2);
        Assert.False(play.Node.Active);
        var menu = Manager.Menu!;
        Assert.True(Running(menu));
        host.Step(10);
        // The menu set was at full volume when the level cut it, which is why the test let it play
        // first; had it kept that volume, it would be far above this range.
        Assert.InRange(menu.AudioSources[menu.TrackID].Volume, 0f, 0.1f);
        host.Step(MusicClips.FadeFrames + 1);
        Assert.Equal(menu.MaxVolume, menu.AudioSources[menu.TrackID].Volume, 5);
    }

    [Fact]
    public void LaterCopy_DestroysItself_AndTheFirstKeepsPlaying()
    {
        using var host = Game(firstScene: 1);
        var first = Manager;
        var copy = MusicTemplate.Template.Build();
        host.Scene.Add(copy);
        host.Step(3);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, MusicManager.Instance);
        Load(host, 3);
        host.Step(5);
        Assert.Single(host.Scene.FindAll<MusicManager>());
        // The first player outlives the scene it came with and still answers to the load by
        // starting the play set.
        Assert.True(Running(first.Level!));
    }

    [Fact]
    public void LevelRun_SilencesTheMusic_WhenItEnds()
    {
        using var host = Game(firstScene: 0);
        host.Scene.CreateNode("Loader").Add(new DataLoader());
        Load(host, 5);
        var game = host.Scene.CreateNode("Game").Add(new GameManager());
        host.Step(150);
        var play = Manager.Level!;
        game.ShowSuccess();
        // Longer than the fade-out, so the volume can be compared with exactly 0.
        host.Step(95);
        Assert.False(play.EnabledAudio);
        Assert.Equal(0f, play.AudioSources[play.TrackID].Volume);
    }

    [Fact]
    public void SlowFadeAudio_RisesByOnePerSecondToTheAuthoredVolume_ThenStops()
    {
        SlowFadeAudio fade = null!, silent = null!;
        AudioSource source = null!, quiet = null!;
        using var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
        {
            var node = s.CreateNode("Hum");
            source = node.Add(new AudioSource { Volume = 0.5f });
            fade = node.Add(new SlowFadeAudio { Source = source });
            var other = s.CreateNode("Silent");
            quiet = other.Add(new AudioSource { Volume = 0f });
            silent = other.Add(new SlowFadeAudio { Source = quiet });
        }));
        host.Step();
        Assert.Equal(1f / 60f, source.Volume, 5);                // silenced at the first frame, then one step
        // Fifteen frames in all by now, at 1/60 each: 0.25.
        host.Step(14);
        Assert.Equal(0.25f, source.Volume, 3);
        GameTime.Scale = 0f;
        host.Step(10);
        Assert.Equal(0.25f, source.Volume, 3);                   // it counts game time
        GameTime.Scale = 1f;
        // Thirty frames are enough to reach 0.5 and 35 have now run in game time, so the rise must
        // stop at the authored volume and not go on to 0.58.
        host.Step(20);
        Assert.Equal(0.5f, source.Volume);
        Assert.False(fade.Enabled);
        // A source authored at volume 0 stays silent, and its fade, unlike the finished one,
        // remains enabled.
        Assert.True(silent.Enabled);
        Assert.Equal(0f, quiet.Volume);
    }
}
