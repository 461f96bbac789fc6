/*
 * Drives a ParticleEmitter through a headless host and watches its particles by count and age.
 * Most tests put one emitter in a scene with Make, emit a burst or turn on the stream, advance the
 * host, and then read AliveCount or Alive. The allocation test steps the emitter directly once it
 * is warm, and the size and colour test needs no host at all.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.Render;

public class ParticleEmitterTests
{
    /// <summary>
    /// Returns the emitter along with its host; the caller owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Make(ParticleEmitter emitter)
    {
        var host = TestScenes.Host(s => s.CreateNode("fx").Add(emitter));
        return (host, emitter);
    }

    [Fact]
    public void Burst_LivesItsLifeThenLeavesNothing()
    {
        var (host, fx) = Make(new ParticleEmitter { Capacity = 32, MinLife = 0.5f, MaxLife = 1f });
        using var _ = host;

        Assert.Equal(12, fx.Emit(12, new Vector3(1f, 2f, 3f)));
        host.Step();
        Assert.Equal(12, fx.AliveCount);

        // The step above plus 0.45 s stays below the shortest life of 0.5 s. The next 0.6 s brings
        // the total past 1.05 s, beyond the longest life of 1 s.
        host.RunFor(0.45f);
        Assert.Equal(12, fx.AliveCount);      // none is due before the shortest life
        host.RunFor(0.6f);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void IdleEmitter_WokenByABurstOrByTheStream_StepsFromThatVeryFrame()
    {
        var (host, fx) = Make(new ParticleEmitter { Capacity = 32, MinLife = 0.2f, MaxLife = 0.2f, Rate = 60f });
        using var _ = host;
        host.Step(30);                          // long idle

        fx.Emit(4);
        host.Step();
        Assert.Equal(4, fx.AliveCount);
        foreach (var p in fx.Alive) Assert.True(p.Age > 0f, "a burst into an idle emitter is aged in the frame it came");

        host.RunFor(0.5f);
        Assert.Equal(0, fx.AliveCount);
        host.Step(30);

        fx.Emitting = true;
        host.Step(3);
        // About three births are expected, and the range allows one either way for how fractions
        // of a particle carry over between frames.
        Assert.InRange(fx.AliveCount, 2, 4);
        foreach (var p in fx.Alive) Assert.True(p.Age > 0f);

        fx.Emitting = false;
        host.RunFor(0.5f);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Pool_IsFixed_ABurstBeyondItThinsOut_AndSteadyStreamingAllocatesNothing()
    {
        var (host, fx) = Make(new ParticleEmitter { Capacity = 40, MinLife = 0.3f, MaxLife = 0.6f, Rate = 200f });
        using var _ = host;

        // Emit returns how many were really born: 40 of 100 fill the pool, and the next call gets
        // none.
        Assert.Equal(40, fx.Emit(100));
        Assert.Equal(0, fx.Emit(5));
        Assert.Equal(40, fx.AliveCount);

        fx.Emitting = true;
        host.Step(120);                         // warm up: the stream keeps the pool full and cycling
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
        for (int i = 0; i < 600; i++)
        {
            fx.Emit(3);
            // Stepping the emitter directly keeps the host's own allocations out of the count,
            // which covers this thread only. 600 steps are 10 s, over sixteen times the longest
            // life, so slots are reused many times.
            fx.Step(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.InRange(fx.AliveCount, 1, 40);
    }

    [Fact]
    public void Seeking_EveryParticleArrivesOnce_AndIsRemovedThere()
    {
        var target = new Vector3(10f, 5f, -4f);
        int arrived = 0;
        var (host, fx) = Make(new ParticleEmitter
        {
            Capacity = 64, MinLife = 5f, MaxLife = 5f, SeekTarget = target, SeekDelay = 0.2f, SeekSpeed = 40f,
            Arrived = () => arrived++,
        });
        using var _ = host;

        fx.Emit(25, Vector3.Zero);
        host.Step(5);
        Assert.Equal(0, arrived);               // still in the toss before they turn to the target
        // The target is about 11.9 units away, roughly 0.3 s at speed 40 after the 0.2 s delay.
        // Two seconds is ample yet well under the life of 5 s, so the particles vanish by arriving
        // and not by age.
        host.RunFor(2f);
        Assert.Equal(25, arrived);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Particles_StandStillWhileTheGameIsPaused()
    {
        var (host, fx) = Make(new ParticleEmitter { Capacity = 8, MinLife = 0.5f, MaxLife = 0.5f, Rate = 50f });
        using var _ = host;

        fx.Emit(4, Vector3.Zero);
        GameTime.Scale = 0f;
        fx.Emitting = true;
        // ToArray takes a copy, so the later comparison is with the old values. It covers both the
        // burst standing still and the stream adding nothing while Scale is 0.
        var before = fx.Alive.ToArray();
        host.RunFor(2f);
        Assert.Equal(before, fx.Alive.ToArray());

        GameTime.Scale = 1f;
        // Shorter than the 0.5 s life, so the burst survives only if the paused 2 s did not count
        // toward its age.
        host.RunFor(0.3f);
        Assert.True(fx.AliveCount > 0);
        Assert.All(fx.Alive.ToArray(), p => Assert.True(p.Age > 0f));
    }

    [Fact]
    public void SizeAndColour_RunFromBirthToDeath()
    {
        var fx = new ParticleEmitter { StartSize = 2f, EndSize = 0f, StartColor = Color.White, EndColor = Color.Black };
        var young = new ParticleEmitter.Particle { Age = 0f, Life = 1f };
        var half = new ParticleEmitter.Particle { Age = 0.5f, Life = 1f };
        Assert.Equal(2f, fx.SizeOf(young));
        // Age 0.5 of Life 1 is halfway, so the size from 2 to 0 is 1 and white to black gives 0.5.
        Assert.Equal(1f, fx.SizeOf(half), 4);
        Assert.Equal(0.5f, fx.ColorOf(half).R, 4);
    }
}
