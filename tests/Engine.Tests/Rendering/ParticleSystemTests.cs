/*
 * Follows one particle system through emission, ageing, its end and a restart, using fixed 0.1 s
 * steps so that ages and counts can be worked out by hand.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Host")]
public sealed class ParticleSystemTests
{
    [Fact]
    public void Particles_are_emitted_at_the_rate_live_their_lifetime_and_change_over_it()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.1f });
        var go = new SceneObject("fx");
        go.Transform.LocalScale = new Vector3(2);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 10;
        ps.Burst = 3;
        ps.StartLifetime = 1;
        ps.Duration = 0.5f;
        ps.StartSize = 0.1f;
        ps.EndSizeMultiplier = 0.5f;
        ps.StartColor = Color.White;
        ps.EndColor = Color.Clear;
        ps.StartSpeed = 1;
        ps.ConeAngle = 0;
        ps.SetRandom(new Random(1));
        Assert.NotNull(go.GetComponent<ParticleSystemRenderer>());
        host.Step(5); // 0.5 s: the burst and ten a second
        // A burst of 3 plus 10 * 0.5 = 5 makes 8, with one either way for rounding at the step
        // edges.
        Assert.InRange(ps.ParticleCount, 7, 9);
        var oldest = ps.Particles[0];
        // Born in the first step, it has aged through the four after it.
        Assert.Equal(0.4f, oldest.Age, 3);
        // 0.1 * 2 * 0.8 = 0.16.
        Assert.Equal(0.1f * 2 * (1 - 0.5f * 0.4f), oldest.Size, 3); // the object's scale doubles it; it shrinks with age
        Assert.Equal(0.6f, oldest.Color.A, 3);
        Assert.True(oldest.Position.Y > 0.7f, "moving up its axis at twice the speed: " + oldest.Position);
        Assert.False(ps.IsEmitting); // one cycle of 0.5 s, not looping
        // Another 1.1 s outlasts the 1 s lifetime of even the youngest particle.
        host.Step(11);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();
        host.Step();
        // Play starts a new cycle, so the burst of 3 fires again.
        Assert.True(ps.IsPlaying && ps.ParticleCount >= 3);
    }
}
