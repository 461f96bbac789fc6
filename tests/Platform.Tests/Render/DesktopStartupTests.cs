/*
 * Opens a real window while other work runs beside it, once with that work succeeding and once
 * with it failing. Both tests make the work wait until raylib reports the window ready, so a host
 * that waited for the work first would use up the 20 seconds and leave windowWasOpen false. Host
 * callbacks copy the audio backend, the flags and the log into locals, and these are asserted
 * after Run has returned.
 */
using SunsideDock.Platform.Tests.Audio;
using Rl = Raylib_cs;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// What runs beside the window while it opens: a sound device handed over still opening, and the warm-up work.
/// The window must not wait for either, and the engine must (the first frame has the device and plays the scene's
/// opening sound). Real window, hence the serial collection.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopStartupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWindowOpensMeanwhile_AndTheFirstFrameHasTheDevice(bool fails)
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        using var assets = new TestAssets();
        assets.Wav("Sounds/beep", 0.5f);
        var backend = new RecordingAudioBackend();
        // Without this option, completing the task could run the waiting code inline on the opener
        // thread.
        var opening = new TaskCompletionSource<IAudioBackend>(TaskCreationOptions.RunContinuationsAsynchronously);

        // The device "opens" only once the window is up: a host that waited for it first would never get there.
        bool windowWasOpen = false;
        var opener = new Thread(() =>
        {
            // The deadline stops a deadlock: if the host blocks on the task before opening the
            // window, the loop ends, the task is completed anyway and the test fails on its
            // assertion instead of hanging.
            var giveUp = DateTime.UtcNow.AddSeconds(20);
            while (!Rl.Raylib.IsWindowReady() && DateTime.UtcNow < giveUp) Thread.Sleep(2);
            windowWasOpen = Rl.Raylib.IsWindowReady();
            // Keeps the task unfinished for a while after the window is up, so an engine that did
            // not wait would start without the device.
            Thread.Sleep(100);
            if (fails) opening.SetException(new InvalidOperationException("no sound card"));
            else opening.SetResult(backend);
        }) { IsBackground = true };
        // Has to start before Run, which holds this thread until the last frame.
        opener.Start();

        IAudioBackend? engineAudio = null;
        int voicesAtFirstFrame = -1;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            s.CreateNode("Opening Sound").Add(new AudioSource { Clip = AudioClip.Load("Sounds/beep"), PlayOnEnable = true });
            s.CreateNode("Probe").Add(new FirstFrameProbe { OnFirst = () => voicesAtFirstFrame = backend.Voices.Count });
        });
        var dir = Path.Combine(Path.GetTempPath(), "sunside-audio-opening-" + Guid.NewGuid().ToString("N"));
        List<string> log = [];
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = 3,
            DataDirectory = dir,
            LogToConsole = false,
            Resources = assets.Loader,
            AudioOpening = opening.Task,
            OnStarted = engine => engineAudio = engine.Audio,
            OnClosing = engine => log = engine.LogSink.Lines.ToList(),
        });
        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
        }
        finally
        {
            // Joining makes sure the thread has written windowWasOpen before it is asserted.
            opener.Join();
            // A folder that is missing or still in use raises an IOException, which must not hide
            // the test's own result.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }

        Assert.True(windowWasOpen);
        if (fails)
        {
            // A failed device does not end the run: the exit code is still ExitOk, the engine
            // plays into the silent backend and the log carries the exception's message.
            Assert.IsType<SilentAudioBackend>(engineAudio);
            Assert.Contains(log, l => l.Contains("sound device could not be opened") && l.Contains("no sound card"));
        }
        else
        {
            Assert.Same(backend, engineAudio);
            // The opening sound already has its voice when the probe runs; the starting value of
            // -1 would mean that the probe never ran.
            Assert.Equal(1, voicesAtFirstFrame);
            Assert.Equal("Sounds/beep", backend.Voices[0].Clip.Path);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorkWhileTheWindowOpens_RunsBesideIt_AndIsDoneBeforeTheEngine(bool fails)
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        bool windowWasOpen = false, done = false, doneAtStart = false;
        var dir = Path.Combine(Path.GetTempPath(), "sunside-warm-up-" + Guid.NewGuid().ToString("N"));
        List<string> log = [];
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = new SceneCatalog().Add(0, _ => { }),
            FrameLimit = 2,
            DataDirectory = dir,
            LogToConsole = false,
            WhileWindowOpens = () =>
            {
                var giveUp = DateTime.UtcNow.AddSeconds(20);
                while (!Rl.Raylib.IsWindowReady() && DateTime.UtcNow < giveUp) Thread.Sleep(2);
                windowWasOpen = Rl.Raylib.IsWindowReady();
                Thread.Sleep(100);
                // Set after the pause and before the throw, so OnStarted sees true in both cases,
                // but only if the engine waited for the work.
                done = true;
                if (fails) throw new InvalidOperationException("warm-up broke");
            },
            OnStarted = _ => doneAtStart = done,
            OnClosing = engine => log = engine.LogSink.Lines.ToList(),
        });
        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }

        Assert.True(windowWasOpen);
        Assert.True(doneAtStart);
        Assert.Equal(2, host.FramesRun);
        // The message must be in the log exactly when the work threw; the failure changes neither
        // the exit code nor the frame count.
        Assert.Equal(fails, log.Any(l => l.Contains("warm-up broke")));
    }

    private sealed class FirstFrameProbe : Component
    {
        public Action? OnFirst;

        protected override void OnFirstFrame() => OnFirst?.Invoke();
    }
}
