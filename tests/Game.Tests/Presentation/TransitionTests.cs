/*
 * Tests how a scene is covered and revealed around a scene change, frame by frame in a headless
 * host. Most tests start from Catalog, whose scenes 1 and 2 get the game's own dressing and an Ear
 * that notes level loads; the rest use Bare, where a Crossveil does nothing until it is called. A
 * level load runs in a fixed order: a reveal still running ends first, the cover fills, the load
 * is announced, and the scene changes one step later. Frame counts assume 60 frames per second
 * unless a test sets its own frame time.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class TransitionTests
{
    /// <summary>Scenes 1 and 2 are bare scenes with a dressed main camera; scene 3 has a camera without any transition.</summary>
    private static SceneCatalog Catalog(List<Ear> ears) => new SceneCatalog()
        .Add(1, s => Dressed(s, 1, ears))
        .Add(2, s => Dressed(s, 2, ears))
        .Add(3, s => s.CreateNode("Camera").Add(new Camera()));

    /// <summary>
    /// Runs when its scene is loaded, so the list grows in loading order: ears[0] belongs to the
    /// first dressed scene that was built, whatever its number.
    /// </summary>
    private static void Dressed(Scene scene, int number, List<Ear> ears)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.Add(new Camera());
        SceneDressing.Apply(scene, cam, number);
        ears.Add(scene.CreateNode("Ear").Add(new Ear()));
    }

    /// <summary>
    /// Searches the current scene at each call, so after a scene change it gives the new scene's
    /// veil. Tests that hold one in a local stay with the old one.
    /// </summary>
    private static Crossveil Veil(HeadlessHost host) => host.Scene.FindFirst<Crossveil>()!;

    /// <summary>
    /// 0.07 and 0.3 do not divide one second evenly, so their last step would pass zero and has to
    /// be clamped.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    [InlineData(0.3f)]
    public void Reveal_RunsDownFromCoveredOverItsDuration_AndEndsExactlyAtZero(float frameTime)
    {
        using var host = new HeadlessHost(Catalog(new List<Ear>()), firstScene: 1, frameTime: frameTime);
        host.Step();
        var veil = Veil(host);
        Assert.True(veil.IsTransitioning);

        // The reveal's first step comes in the scene's first frame; each frame takes off frame time ÷ duration.
        float expected = 1f - frameTime;
        int frames = 1;
        // The 200-frame guard ends the loop if the fade hangs; the slowest case, 1/60, needs about
        // 61.
        while (veil.IsTransitioning && frames < 200)
        {
            // With 0.3 the values run 0.7, 0.4, 0.1 and then -0.2, which the veil must show as 0.
            Assert.Equal(Math.Max(expected, 0f), veil.TransitionTime, 4);
            host.Step();
            frames++;
            expected -= frameTime;
        }
        // Exact, without a tolerance: a leftover fraction would keep a trace of the cover on
        // screen.
        Assert.Equal(0f, veil.TransitionTime);
        // With 0.3, four steps reach zero in frame 4 and the end is noticed in frame 5, so the
        // range below is 5 to 6. The spare frame takes up rounding when many small steps are
        // added.
        Assert.False(veil.IsTransitioning);
        // One more frame than the steps it needs: the end is seen at the frame after the last step.
        Assert.InRange(frames, (int)Math.Ceiling(1f / frameTime) + 1, (int)Math.Ceiling(1f / frameTime) + 2);
    }

    [Fact]
    public void Shader_IsFoundAndHandedToTheCamera_WithTheParametersByName()
    {
        using var host = new HeadlessHost(Catalog(new List<Ear>()), firstScene: 1);
        // Ten frames into a reveal of about sixty, so the value is still moving when it is
        // compared below.
        host.Step(10);
        var veil = Veil(host);
        var material = veil.Material;
        Assert.NotNull(material);
        Assert.Same(material, Camera.Main!.PostProcess);
        // Written in the frame step, before that frame's fade step moves the value on.
        float before = veil.TransitionTime;
        host.Step();
        Assert.Equal(before, material!.GetFloat("_TransitionTime"));
        Assert.NotEqual(before, veil.TransitionTime);
        // 0 selects the plain colour, which is why _FadeColor is the value that matters here.
        Assert.Equal(0f, material.GetFloat("_UseTexture"));
        Assert.Equal(SceneDressing.CoverColour, material.GetColor("_FadeColor"));
        Assert.Equal("Transitions/Hexagons_TopToBottom", material.GetTexture("_TransitionTexture")!.Path);
        Assert.DoesNotContain(host.LogLines, l => l.Contains(Crossveil.ShaderName));
    }

    [Fact]
    public void LevelLoad_CoversTheSceneFirst_AndLoadsWhenTheCoverIsComplete()
    {
        var ears = new List<Ear>();
        using var host = new HeadlessHost(Catalog(ears), firstScene: 1);
        host.Step();
        // The reveal has to be over first, because a request made during it would wait and spoil
        // the frame count.
        Assert.True(host.RunUntil(() => !Veil(host).IsTransitioning, 120));
        // The count adds up over the host's whole run, so only the difference after the request
        // says anything.
        int fadeOuts = PresentationKit.Plays(host, SceneDressing.FadeOutSound);

        Events.InvokeLevelLoad(2);
        var veil = Veil(host);
        // The sound plays within the call, before a frame has run.
        Assert.Equal(fadeOuts + 1, PresentationKit.Plays(host, SceneDressing.FadeOutSound));
        int frames = 0;
        float last = 0f;
        while (ears[0].Loads.Count == 0 && frames < 200)
        {
            // -1 stands for no scene waiting to be loaded.
            Assert.Equal(-1, host.Engine.PendingScene);   // nothing is asked for while the cover runs
            Assert.True(veil.TransitionTime >= last);
            last = veil.TransitionTime;
            host.Step();
            frames++;
        }
        Assert.Equal(new[] { 2 }, ears[0].Loads);
        Assert.Equal(1f, veil.TransitionTime);       // announced once fully covered, while the old scene is still there
        Assert.Equal(1, host.Scene.Number);
        // The engine only notes the wanted scene here; the change itself happens in the next step.
        Assert.Equal(2, host.Engine.PendingScene);
        // Sixty steps fill the cover and one more frame notices the end; the second extra frame
        // allows for rounding.
        Assert.InRange(frames, 61, 62);              // one second of cover at 60 frames per second
        host.Step();
        Assert.Equal(2, host.Scene.Number);
        // The new scene starts covered and reveals itself.
        Assert.True(Veil(host).IsTransitioning);
        // The first reveal step has already taken off 1/60, which leaves about 0.983.
        Assert.True(Veil(host).TransitionTime > 0.95f);
    }

    /// <summary>
    /// Cover holds a colour only when the whole picture is that one colour. With a texture as the
    /// cover, full cover is still a picture, so null is expected throughout.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FullCover_IsTheCamerasOneColour_OnlyWhileThePictureShowsNothingElse(bool coverIsAPicture)
    {
        using var host = new HeadlessHost(Catalog(new List<Ear>()), firstScene: 1);
        host.Step();
        var veil = Veil(host);
        var cam = veil.GetComponent<Camera>()!;
        if (coverIsAPicture)
        {
            veil.UseTexture = true;
            veil.FadeTexture = Resources.Texture(TransitionList.Folder + TransitionList.TRANSITIONS[TransitionType.HEXAGONS_TOPTOBOTTOM]);
        }
        Color? expected = coverIsAPicture ? null : SceneDressing.CoverColour;
        // The scene's first frame is drawn fully covered (its reveal's first step shows from the next frame on).
        if (!coverIsAPicture) Assert.Equal(expected, cam.Cover);
        host.Step();
        // From the second frame the reveal shows part of the scene, so one colour no longer
        // describes the picture.
        Assert.Null(cam.Cover);
        Assert.True(host.RunUntil(() => !veil.IsTransitioning, 120));
        Assert.Null(cam.Cover);

        // Held at the cover: the colour comes back with the frame drawn at the full cover, and only then.
        veil.SetFadeAmount(0.999f);
        // 0.999 is almost covered, yet still not full, so no colour may be reported.
        host.Step();
        Assert.Null(cam.Cover);
        veil.SetFadeAmount(1f);
        host.Step();
        Assert.Equal(expected, cam.Cover);
        veil.SetFadeAmount(0f);
        host.Step();
        Assert.Null(cam.Cover);
    }

    [Fact]
    public void LevelLoad_AskedForDuringTheReveal_IsKept_AndRunsWhenTheRevealEnds()
    {
        var ears = new List<Ear>();
        using var host = new HeadlessHost(Catalog(ears), firstScene: 1);
        // Ten of about sixty frames, so the request below arrives in the middle of the reveal.
        host.Step(10);
        Assert.True(Veil(host).IsTransitioning);

        Events.InvokeLevelLoad(2);
        Events.InvokeLevelLoad(3);                   // a second request while waiting changes nothing
        Assert.Equal(1, host.Scene.Number);
        // The reveal ends near frame 61, the cover takes about 61 more and the change follows a
        // step later. That is close to frame 123, inside the range checked below.
        Assert.True(host.RunUntil(() => host.Scene.Number != 1, 200));
        Assert.Equal(2, host.Scene.Number);
        // One announcement, for the first request; scene 3 was not queued behind it.
        Assert.Equal(new[] { 2 }, ears[0].Loads);
        // About 50 frames of reveal left, then a whole second of cover.
        Assert.InRange(GameTime.Frame, 118, 126);
    }

    [Fact]
    public void LevelLoad_AskedForAgainDuringTheCover_IsDropped()
    {
        var ears = new List<Ear>();
        using var host = new HeadlessHost(Catalog(ears), firstScene: 1);
        // Past the end of the reveal near frame 61, so the first request starts its cover at once.
        host.Step(70);
        Events.InvokeLevelLoad(2);
        // A third of the way into the cover, when a scene is already on its way.
        host.Step(20);
        Events.InvokeLevelLoad(3);
        Assert.True(host.RunUntil(() => host.Scene.Number != 1, 200));
        // Long enough for the new scene to finish its reveal, so a request that had only been put
        // off would have had time to start.
        host.Step(90);
        Assert.Equal(2, host.Scene.Number);
        Assert.Equal(new[] { 2 }, ears[0].Loads);
    }

    [Fact]
    public void LevelLoad_InASceneWithoutTransition_LoadsWithinTheCall()
    {
        var ears = new List<Ear>();
        // Scene 3 adds no Ear, so the test listens to the event itself.
        using var host = new HeadlessHost(Catalog(ears), firstScene: 3);
        host.Step();
        bool announced = false;
        // Held in a variable so that the same delegate can be removed again; the event is static
        // and would otherwise keep the handler.
        Events.LevelLoad heard = _ => announced = true;
        Events.OnLevelLoad += heard;
        Events.InvokeLevelLoad(1);
        // No step has run since the request: without a cover, announcement and load request both
        // come inside the call.
        Assert.True(announced);
        Assert.Equal(1, host.Engine.PendingScene);
        Events.OnLevelLoad -= heard;
    }

    /// <summary>
    /// Hands the scene's Crossveil out to the test. It looks on its own node when created, so it
    /// has to be added after the Crossveil.
    /// </summary>
    private sealed class BareVeil : Component
    {
        public Crossveil Veil = null!;
        protected override void OnCreated() => Veil = GetComponent<Crossveil>()!;
    }

    /// <summary>
    /// A camera with a Crossveil and nothing that starts a fade, so the veil rests until a test
    /// calls it. The step builds the scene and with it fills probe. The caller has to dispose the
    /// host.
    /// </summary>
    private static (HeadlessHost Host, Crossveil Veil) Bare()
    {
        BareVeil probe = null!;
        var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
        {
            var cam = s.CreateNode("Camera");
            cam.Add(new Camera());
            cam.Add(new Crossveil());
            probe = cam.Add(new BareVeil());
        }));
        host.Step();
        return (host, probe.Veil);
    }

    [Fact]
    public void ZeroDuration_JumpsToTheEndAtTheFirstStep_AndRequestsDuringAFadeAreDroppedWithTheirActions()
    {
        var (host, veil) = Bare();
        // With "using var" the underscore is a real variable, not a discard, so the host is
        // disposed at the end of the test.
        using var _ = host;
        int played = 0, completed = 0, dropped = 0;
        veil.FadeOut(0f, 0f, TransitionType.DOTS, () => completed++, () => played++);
        // Both actions raise the same counter, so it stays 0 only if neither of them runs.
        veil.FadeIn(1f, 0f, TransitionType.STAR, () => dropped++, () => dropped++);
        Assert.Equal("Transitions/Dots", veil.TransitionTexture!.Path);   // the dropped request changed no texture
        host.Step();
        Assert.Equal(1f, veil.TransitionTime);
        Assert.Equal(1, played);
        // The value arrives in the first step, but completion is reported a frame later, as with
        // longer fades.
        Assert.Equal(0, completed);
        host.Step();
        Assert.Equal(1, completed);
        Assert.Equal(0, dropped);
        Assert.False(veil.IsTransitioning);
    }

    [Fact]
    public void CompletionAction_MayStartTheOppositeFade_AndADelayHoldsTheStart()
    {
        var (host, veil) = Bare();
        using var _ = host;
        var cam = veil.GetComponent<Camera>()!;
        bool revealed = false;
        // The reveal is started from inside the cover's completion action, so the veil must
        // already count as idle then, or it would drop the request.
        cam.TransitionOut(0.5f, TransitionType.WAVE, 0.5f,
            () => cam.TransitionIn(0.5f, TransitionType.WAVE, 0f, () => revealed = true));
        // Just short of the 0.5 s delay, so nothing may have moved yet.
        host.RunFor(0.45f);
        Assert.Equal(0f, veil.TransitionTime);       // still waiting out the delay
        // Half a second of delay and half a second of cover: fully covered about a second in.
        Assert.True(host.RunUntil(() => veil.TransitionTime == 1f, 60));
        // One second is 60 frames, and Bare has already run one; the range leaves a little room on
        // both sides.
        Assert.InRange(GameTime.Frame, 59, 63);
        Assert.True(host.RunUntil(() => revealed, 60));
        Assert.Equal(0f, veil.TransitionTime);
        // Amounts above the range are clamped: 3 becomes a full cover of 1.
        cam.SetTransitionAmount(3f);
        Assert.Equal(1f, veil.TransitionTime);
    }

    [Fact]
    public void MissingShaderAndPattern_AreToldOnce_TheCameraDrawsPlainly_AndTheFadeStillRuns()
    {
        // Assets without the shader or the patterns; another engine having read them does not help this one.
        using var assets = new TestAssets();
        var ears = new List<Ear>();
        // ThrowOnError is off so that the missing assets end up in the log, where the test can
        // count them, and do not stop the run.
        using var host = new HeadlessHost(Catalog(ears), firstScene: 1, resources: assets.Loader) { ThrowOnError = false };
        host.Step();
        var veil = Veil(host);
        Assert.Null(veil.TransitionTexture);
        Assert.Null(veil.Material);
        Assert.Null(veil.GetComponent<Camera>()!.PostProcess);
        // The fade is plain counting over time and needs neither material nor pattern, so scene
        // changes that wait for it still go through.
        Assert.True(host.RunUntil(() => !veil.IsTransitioning, 120));
        Assert.Equal(0f, veil.TransitionTime);
        // Some sixty frames have run without the shader by now, so a message per frame would be
        // caught here.
        Assert.Single(host.LogLines, l => l.Contains(Crossveil.MissingShaderMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void SceneWithoutCrossveilOnTheCamera_StillChangesScene()
    {
        // The camera has a TransitionIn but no Crossveil for it to drive.
        using var host = new HeadlessHost(new SceneCatalog()
            .Add(0, s =>
            {
                var cam = s.CreateNode("Camera");
                cam.Add(new Camera());
                cam.Add(new TransitionIn());
            })
            .Add(1, _ => { }));
        host.Step();
        Events.InvokeLevelLoad(1);
        // One step is enough, since there is no cover to wait for.
        host.Step();
        Assert.Equal(1, host.Scene.Number);
    }

    /// <summary>
    /// Pins number, table name and texture of each type. The names cannot be worked out from the
    /// enum: case varies, and CHECKBOARD_TOPTOBOTTOM is spelled unlike its CHECKERBOARD neighbours.
    /// Renaming an entry or changing its number breaks its row.
    /// </summary>
    [Theory]
    [InlineData(TransitionType.DOTS, 0, "Dots")]
    [InlineData(TransitionType.DOTS_CENTER, 1, "Dots_center")]
    [InlineData(TransitionType.HAIR, 2, "Hair")]
    [InlineData(TransitionType.FADE_RIGHTTOLEFT, 3, "Fade_RightToLeft")]
    [InlineData(TransitionType.BENTSPLIT_HORIZONTAL, 4, "BentSplit_horizontal")]
    [InlineData(TransitionType.FADE_LEFTTORIGHT, 5, "Fade_LeftToRight")]
    [InlineData(TransitionType.CIRCLE_BOTTOMRIGHT, 6, "Circle_BottomRight")]
    [InlineData(TransitionType.BENTSPLIT_VERTICAL, 7, "BentSplit_vertical")]
    [InlineData(TransitionType.CHECKERBOARD_CIRCULAR, 8, "CheckerBoard_Circular")]
    [InlineData(TransitionType.CIRCLE_BOTTOMLEFT, 9, "Circle_BottomLeft")]
    [InlineData(TransitionType.FADE_BOTTOMLEFTTOTOPRIGHT, 10, "Fade_BottomLeftToTopRight")]
    [InlineData(TransitionType.CIRCLEPINHOLE, 11, "CirclePinhole")]
    [InlineData(TransitionType.CIRCLE_TOPLEFT, 12, "Circle_TopLeft")]
    [InlineData(TransitionType.CHECKBOARD_TOPTOBOTTOM, 13, "CheckBoard_TopToBottom")]
    [InlineData(TransitionType.CHECKERBOARD_BOTTOMTOTOP, 14, "CheckerBoard_BottomToTop")]
    [InlineData(TransitionType.FADE_TOPTOBOTTOM, 15, "Fade_TopToBottom")]
    [InlineData(TransitionType.FADE_BOTTOMTOTOP, 16, "Fade_BottomToTop")]
    [InlineData(TransitionType.BARS_VERTICAL, 17, "Bars_Vertical")]
    [InlineData(TransitionType.ARC, 18, "Arc")]
    [InlineData(TransitionType.CLAWS, 19, "Claws")]
    [InlineData(TransitionType.BARS_HORIZONTAL, 20, "Bars_Horizontal")]
    [InlineData(TransitionType.EGGSHELL, 21, "EggShell")]
    [InlineData(TransitionType.DIAMONDS_HORIZONTAL, 22, "Diamonds_horizontal")]
    [InlineData(TransitionType.PIXELART_THING, 23, "PixelArt_thing")]
    [InlineData(TransitionType.TWIGS, 24, "Twigs")]
    [InlineData(TransitionType.STRIPES_RANDOM, 25, "Stripes_Random")]
    [InlineData(TransitionType.SWIPES_HORIZONTAL, 26, "Swipes_horizontal")]
    [InlineData(TransitionType.STRINGTHEORY, 27, "StringTheory")]
    [InlineData(TransitionType.PAINT, 28, "Paint")]
    [InlineData(TransitionType.HAIR_THICK, 29, "Hair_Thick")]
    [InlineData(TransitionType.SPLITBLOB, 30, "SplitBlob")]
    [InlineData(TransitionType.SPHERES, 31, "Spheres")]
    [InlineData(TransitionType.SKULL, 32, "Skull")]
    [InlineData(TransitionType.KALIDESCOPE, 33, "Kalidescope")]
    [InlineData(TransitionType.TWIRL, 34, "Twirl")]
    [InlineData(TransitionType.MESSY, 35, "Messy")]
    [InlineData(TransitionType.SQUIGGLES, 36, "Squiggles")]
    [InlineData(TransitionType.SQUARES, 37, "Squares")]
    [InlineData(TransitionType.STAR, 38, "Star")]
    [InlineData(TransitionType.STAR_INVERTED, 39, "Star_inverted")]
    [InlineData(TransitionType.TRIANGLES, 40, "Triangles")]
    [InlineData(TransitionType.HEXAGONS_TOPTOBOTTOM, 41, "Hexagons_TopToBottom")]
    [InlineData(TransitionType.HEXAGONS_BOTTOMTOTOP, 42, "Hexagons_BottomToTop")]
    [InlineData(TransitionType.WAVE, 43, "Wave")]
    [InlineData(TransitionType.SQUARES_TOCENTER, 44, "Squares_ToCenter")]
    [InlineData(TransitionType.SQUARES_FROMCENTER, 45, "Squares_FromCenter")]
    [InlineData(TransitionType.PIXELART_SWIRL, 46, "PixelArt_Swirl")]
    [InlineData(TransitionType.PIXELART_SWIPE, 47, "PixelArt_swipe")]
    [InlineData(TransitionType.PIXELART_SLIDERS, 48, "PixelArt_sliders")]
    [InlineData(TransitionType.PIXELART_SQUARE, 49, "PixelArt_Square")]
    public void EveryType_HasItsValue_AndNamesAShippedTexture(TransitionType type, int value, string name)
    {
        Assert.Equal(value, (int)type);
        Assert.Equal(name, TransitionList.TRANSITIONS[type]);
        // The two counts tie the table to the enum: a new type needs a table entry, a row above,
        // and both numbers raised, or all rows fail.
        Assert.Equal(50, TransitionList.TRANSITIONS.Count);
        Assert.Equal(50, Enum.GetValues<TransitionType>().Length);

        var (host, veil) = Bare();
        using var _ = host;
        // Both actions may be null; the pattern is set within the call, so no step is needed
        // before it is read.
        veil.FadeOut(1f, 0f, type, null, null);
        Assert.NotNull(veil.TransitionTexture);
        Assert.Equal("Transitions/" + name, veil.TransitionTexture!.Path);
        // The path only shows which name was asked for; Exists shows that there is an asset behind
        // it.
        Assert.True(veil.TransitionTexture.Exists, $"Transitions/{name} is shipped");
    }
}
