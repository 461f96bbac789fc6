
/*
 * Checks routines and delayed calls on a component by stepping a headless host a counted number of
 * frames and comparing what ran, and when. Make builds a host whose scene holds one component; the
 * test that calls it disposes the host. At speed 1 a frame is 1/60 of a game second, so a wait
 * becomes an exact frame count, which GameTime.Scale stretches. GameTime is static, so tests note
 * its frame before stepping and measure from there.
 */
namespace SunsideDock.Platform.Tests.Time;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The scene callback assigns comp while the host is being made, so comp must be set by the
    /// time TestScenes.Host returns.
    /// </summary>
    private static (HeadlessHost host, Host comp) Make()
    {
        Host comp = null!;
        var host = TestScenes.Host(s => comp = s.CreateNode("h").Add(new Host()));
        return (host, comp);
    }

    /// <summary>
    /// Notes the frame in which the wait ended, so a caller can check the exact frame and not just
    /// that it ended.
    /// </summary>
    private static IEnumerator<Wait> WaitThenNote(float seconds, List<long> frames)
    {
        yield return Wait.Seconds(seconds);
        frames.Add(GameTime.Frame);
    }

    [Theory]
    [InlineData(1f, 60)]     // one game second at 60 frames per second
    [InlineData(0.1f, 600)]  // a tenth as fast
    [InlineData(0.5f, 120)]
    public void SecondsWait_RunsInGameTime(float speed, int expectedFrames)
    {
        var (host, comp) = Make();
        using var _ = host;
        GameTime.Scale = speed;
        var done = new List<long>();
        long start = GameTime.Frame;
        comp.StartRoutine(WaitThenNote(1f, done));

        // One frame short of the wait nothing may have run; the next step must land it. At speed
        // 0.1 one game second takes 1 / (0.1 / 60) = 600 frames.
        host.Step(expectedFrames - 1);
        Assert.Empty(done);
        host.Step();
        Assert.Equal(new[] { start + expectedFrames }, done);
    }

    [Fact]
    public void AtSpeedZero_NothingAdvances_AndSpeedSurvivesSceneLoads()
    {
        var (host, comp) = Make();
        using var _ = host;
        var done = new List<long>();
        int invoked = 0;
        comp.StartRoutine(WaitThenNote(0.1f, done));
        comp.Invoke(() => invoked++, 0.1f);
        GameTime.Scale = 0f;
        // Both waits are 0.1 s, six frames at full speed, so 600 frames would expose any time
        // leaking through.
        host.Step(600);
        Assert.Empty(done);
        Assert.Equal(0, invoked);
        Assert.Equal(0f, GameTime.Delta);

        Scenes.Load(1);
        host.Step();
        Assert.Equal(0f, GameTime.Scale);
    }

    [Fact]
    public void DelayedCalls_FollowGameSpeed_AndRepeat()
    {
        var (host, comp) = Make();
        using var _ = host;
        var at = new List<long>();
        long start = GameTime.Frame;
        GameTime.Scale = 0.1f;
        // Half a game second at speed 0.1 is five seconds of frames: 300.
        comp.Invoke(() => at.Add(GameTime.Frame - start), 0.5f);
        host.Step(300);
        Assert.Equal(new long[] { 300 }, at);

        GameTime.Scale = 1f;
        at.Clear();
        start = GameTime.Frame;
        // The first call comes after 0.25 s (frame 15), then one follows every 0.5 s (30 frames):
        // 15, 45, 75. The next would be frame 105, past the 90 stepped.
        var repeating = comp.InvokeRepeating(() => at.Add(GameTime.Frame - start), 0.25f, 0.5f);
        host.Step(90);
        Assert.Equal(new long[] { 15, 45, 75 }, at);
        repeating.Cancel();
        // Covers frames 91 to 150, where calls at 105 and 135 would have shown up without the
        // cancel.
        host.Step(60);
        Assert.Equal(3, at.Count);
    }

    [Fact]
    public void Routine_StartsAtOnce_ResumesNextFrameAndAtEndOfFrame()
    {
        var (host, comp) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add($"start {GameTime.Frame}");
            yield return Wait.NextFrame;
            log.Add($"next {GameTime.Frame}");
            yield return Wait.EndOfFrame;
            log.Add($"end {GameTime.Frame}");
            bool flag = false;
            // Three frames at 60 per second, so the four steps further down are enough for the
            // flag to be set and the condition to be seen.
            comp.Invoke(() => flag = true, 0.05f);
            yield return Wait.Until(() => flag);
            log.Add("until");
        }
        long f = GameTime.Frame;
        var r = comp.StartRoutine(Body());
        // No step has been made yet: the body runs to its first yield inside StartRoutine.
        Assert.Equal(new[] { $"start {f}" }, log);
        host.Step();
        // One step gives two entries with the same frame number, as the end-of-frame wait resumes
        // within the frame that reached it.
        Assert.Equal(new[] { $"start {f}", $"next {f + 1}", $"end {f + 1}" }, log);
        host.Step(4);
        Assert.Equal("until", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Routine_StopsWhenNodeDeactivated_ButNotWhenComponentDisabled()
    {
        var (host, comp) = Make();
        using var _ = host;
        int ticks = 0;
        IEnumerator<Wait> Ticker()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
        var r = comp.StartRoutine(Ticker());
        comp.Enabled = false;
        host.Step(3);
        // One tick from the start itself plus three from the steps, though the component was
        // disabled.
        Assert.Equal(4, ticks);
        Assert.True(r.IsRunning);

        comp.Enabled = true;
        comp.Node.Active = false;
        // The routine ends at once on deactivation, without a step. Activating the node again does
        // not revive it, so ticks stays at 4.
        Assert.False(r.IsRunning);
        comp.Node.Active = true;
        host.Step(3);
        Assert.Equal(4, ticks);

        // Starting on an inactive node is refused, not queued.
        comp.Node.Active = false;
        Assert.False(comp.StartRoutine(Ticker()).IsRunning);
    }

    [Fact]
    public void Stop_IsSafe_ForEndedAndStoppedRoutines_AndDestroyStopsAll()
    {
        var (host, comp) = Make();
        using var _ = host;
        int after = 0;
        IEnumerator<Wait> Once()
        {
            yield return Wait.Seconds(0.1f);
            after++;
        }
        var a = comp.StartRoutine(Once());
        var b = comp.StartRoutine(Once());
        a.Stop();
        a.Stop();
        // The wait is six frames, so b ends by itself within these ten; a was stopped and adds
        // nothing.
        host.Step(10);
        Assert.Equal(1, after);
        b.Stop();

        var c = comp.StartRoutine(Once());
        Spawner.Destroy(comp.Node);
        host.Step(20);
        Assert.False(c.IsRunning);
        Assert.Equal(1, after);
    }

    [Fact]
    public void ErrorsInGameCode_AreCaughtLogged_AndTheFrameGoesOn()
    {
        var (host, comp) = Make();
        using var _ = host;
        // By default the host throws on an error the engine caught; here the test wants to look at
        // the error afterwards.
        host.ThrowOnError = false;
        IEnumerator<Wait> Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        comp.StartRoutine(Throws());
        int later = 0;
        comp.Invoke(() => later++, 0.05f);
        host.Step(5);
        Assert.Single(host.Engine.Errors);
        // The call is due at frame 3, after the routine threw in frame 1, so it shows that later
        // frames still run.
        Assert.Equal(1, later);
        Assert.Contains(host.LogLines, l => l.Contains("boom"));
    }
}
