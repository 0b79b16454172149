/*
 * Drives a particle emitter through simulated frames and checks what its Particles collection
 * shows. One test takes an emitter through playing, stopping and a hand-made burst three times and
 * counts the living at each point; the other follows a single burst particle by particle, from
 * birth until the collection is empty. Both create the emitter in the stage's scene callback,
 * which has run by the time the stage is constructed.
 */
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Tests.Core;

namespace Sundeck.Engine.Tests.Rendering;

/// <summary>Particles live their lifetime and move all the while, however often the emitter fills up, stops and bursts.</summary>
public sealed class ParticleEmitterTests
{
    /// <summary>
    /// Counts by age and not by the length of Particles, so an entry that has reached its Life is
    /// not taken for a living one.
    /// </summary>
    private static int Alive(ParticleEmitter e)
    {
        int n = 0;
        foreach (ParticleEmitter.Particle p in e.Particles)
            if (p.Age < p.Life) n++;
        return n;
    }

    [Theory]
    [InlineData(60f, 8)]   // one a frame into eight slots: the emitter is full most of the time
    [InlineData(10f, 64)]  // a pad's fountain
    public void Particles_fly_until_their_lifetime_ends_through_full_stopped_and_burst_phases(float rate, int slots)
    {
        ParticleEmitter emitter = null!;
        var stage = new CoreStage(scene =>
        {
            emitter = scene.CreateObject("Fountain").AddComponent<ParticleEmitter>();
            emitter.MaxParticles = slots;
            emitter.RateOverTime = rate;
            emitter.Lifetime = 0.5f;
        });
        for (int round = 0; round < 3; round++)
        {
            emitter.Play();
            // One second is two lifetimes, so early particles have died and their slots are in use
            // again. At 60 a second for 0.5 s each, 30 would be alive without a limit, which keeps
            // eight slots full; at 10 a second it is about 5, far below 64.
            stage.Host.RunSeconds(1f);
            Assert.InRange(Alive(emitter), 1, slots);
            emitter.Stop();
            // A particle born just before Stop has 0.5 s to live, so 0.6 s outlasts it.
            stage.Host.RunSeconds(0.6f);
            Assert.Equal(0, Alive(emitter));

            emitter.Emit(3);
            Assert.Equal(3, Alive(emitter));
            // Heights are kept by index, which relies on no particle dying in the three frames
            // that follow; they are far shorter than the 0.5 s lifetime.
            float[] heights = new float[emitter.Particles.Length];
            for (int i = 0; i < heights.Length; i++) heights[i] = emitter.Particles[i].Position.Y;
            stage.Step(3);
            for (int i = 0; i < heights.Length; i++)
                if (emitter.Particles[i].Age < emitter.Particles[i].Life) Assert.True(emitter.Particles[i].Position.Y > heights[i]);
            stage.Host.RunSeconds(0.6f);
            Assert.Equal(0, Alive(emitter));
        }
    }

    [Fact]
    public void Every_particle_ages_each_frame_until_its_own_end_while_others_die_around_it()
    {
        ParticleEmitter emitter = null!;
        var stage = new CoreStage(scene =>
        {
            emitter = scene.CreateObject("Burst").AddComponent<ParticleEmitter>();
            emitter.MaxParticles = 32;
            emitter.Lifetime = 1f;
        });
        emitter.Emit(40); // more than fit: the rest are not born
        Assert.Equal(32, emitter.Particles.Length);
        // Each particle by its spin (drawn at random at birth): its age and life.
        var ages = new Dictionary<float, (float Age, float Life)>();
        // Spin identifies a particle where its index might not. Add throws on a repeated key, so
        // two equal spins would fail here.
        foreach (ParticleEmitter.Particle p in emitter.Particles) ages.Add(p.Spin, (p.Age, p.Life));
        const float dt = Sundeck.Engine.Hosting.HeadlessHost.FixedStep;
        // A particle that stopped ageing cannot keep this loop running, because the age check
        // below fails first.
        while (ages.Count > 0)
        {
            stage.Step();
            var now = new Dictionary<float, (float Age, float Life)>();
            foreach (ParticleEmitter.Particle p in emitter.Particles)
            {
                Assert.True(p.Age < p.Life);
                Assert.True(ages.TryGetValue(p.Spin, out var was), "a particle came back or was born");
                Assert.Equal(was.Age + dt, p.Age, 4);
                now.Add(p.Spin, (p.Age, p.Life));
            }
            // Those gone had reached their end.
            foreach ((float spin, (float age, float life)) in ages)
                if (!now.ContainsKey(spin)) Assert.True(age + dt >= life - 1e-4f, $"died at {age + dt} of {life}");
            // The next frame is compared with this one and not with birth, so a check spans one dt
            // and rounding does not add up.
            ages = now;
        }
        Assert.Equal(0, emitter.Particles.Length);
    }
}
