/*
 * Turns the live particles of the ParticleSystem on the same object into world-space quads, six
 * vertices each. Bounds and Collect both look the system up on each call and keep no copy of its
 * particles. With no system or no live particles, Bounds is a zero-size box at the object and
 * Collect adds nothing.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws the live particles of the object's <see cref="ParticleSystem"/> as quads facing the camera.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public override Bounds Bounds
    {
        get
        {
            var ps = GetComponent<ParticleSystem>();
            if (ps is null || ps.ParticleCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var ps0 = ps.Particles[0].Position;
            // Starting from a particle's position, not zero, keeps the world origin from
            // stretching the box.
            Vector3 lo = ps0, hi = ps0;
            foreach (ref readonly var p in ps.Particles)
            {
                lo = Vector3.Min(lo, p.Position - new Vector3(p.Size / 2));
                hi = Vector3.Max(hi, p.Position + new Vector3(p.Size / 2));
            }

            return Bounds.FromMinMax(lo, hi);
        }
    }

    internal override void Collect(RenderContext context)
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is null || ps.ParticleCount == 0) return;
        var particles = ps.Particles;
        var verts = context.List.AllocateVertices(particles.Length * 6, out int start);
        int k = 0;
        foreach (ref readonly var p in particles)
        {
            var r = context.Right * (p.Size / 2);
            var u = context.Up * (p.Size / 2);
            // Particle 0 fills vertices 0 to 5, particle 1 fills 6 to 11, so k ends at the
            // allocated count.
            RenderContext.Quad(verts.Slice(k, 6), p.Position - r - u, p.Position - r + u, p.Position + r + u, p.Position + r - u, p.Color);
            k += 6;
        }

        context.AddBuilt(this, SharedMaterial ?? RenderContext.DefaultParticleMaterial, start, k, Transform.Position);
    }
}
