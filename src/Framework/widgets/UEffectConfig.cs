using Engine;
using Orvex;

/// <summary>Measures how long a visual effect plays, so that callers know when to remove it.</summary>
public sealed class UEffectConfig : Behaviour
{
    /// <summary>Effect lengths are capped at this many seconds.</summary>
    public const float MaxLifeTime = 2f;

    // Scratch lists reused by every measurement (main thread only).
    private static readonly List<ParticleSystem> s_particles = [];
    private static readonly List<Animation> s_animations = [];
    private static readonly List<Animator> s_animators = [];
    private static readonly List<EffectCurveAnimation> s_curves = [];
    private static readonly List<EffectSpriteAnimation> s_sprites = [];
    private static readonly List<EffectUVScroll> s_scrolls = [];

    public float lifeTime;

    /// <summary>Measures this component's object and stores the result in <see cref="lifeTime"/>.</summary>
    public float CalculateLifeTime() => lifeTime = CalculateEffectLifeTime(SceneObject);

    /// <summary>
    /// The longest of the effect's parts (particle systems, clips, animator states and the effect package's
    /// animations) over the object and all its descendants, inactive ones included, capped at 2 seconds; the largest
    /// float when an old particle emitter is found.
    /// </summary>
    public static float CalculateEffectLifeTime(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).Length > 0)
        {
            Log.Warning("CalculateEffectLifeTime MaxLifeTime! " + obj.Name);
            return float.MaxValue;
        }

        try
        {
            Collect(obj.Transform);
            float l = 0;
            foreach (var p in s_particles) l = MathF.Max(l, p.Duration + p.StartLifetime + p.StartDelay);
            foreach (var a in s_animations)
            {
                if (a.Clip is { } clip) l = MathF.Max(l, clip.Length);
            }

            foreach (var a in s_animators) l = MathF.Max(l, a.GetCurrentStateLength(0));
            foreach (var c in s_curves) l = MathF.Max(l, c.Delay + c.Duration);
            foreach (var s in s_sprites) l = MathF.Max(l, s.Delay + s.Duration);
            foreach (var u in s_scrolls)
            {
                if (u.Repeat) continue;
                l = MathF.Max(l, MathF.Max(Turn(u.XSpeed), Turn(u.YSpeed)));
            }

            return MathF.Min(MaxLifeTime, l);
        }
        finally
        {
            s_particles.Clear();
            s_animations.Clear();
            s_animators.Clear();
            s_curves.Clear();
            s_sprites.Clear();
            s_scrolls.Clear();
        }
    }

    // Seconds of one full turn at a speed; a backward scroll takes as long as a forward one.
    private static float Turn(float speed) => speed == 0 ? 0 : 1 / MathF.Abs(speed);

    private static void Collect(Transform t)
    {
        foreach (var c in t.SceneObject.Components)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case ParticleSystem p: s_particles.Add(p); break;
                case Animation a: s_animations.Add(a); break;
                case Animator a: s_animators.Add(a); break;
                case EffectCurveAnimation e: s_curves.Add(e); break;
                case EffectSpriteAnimation e: s_sprites.Add(e); break;
                case EffectUVScroll e: s_scrolls.Add(e); break;
            }
        }

        foreach (var child in t.Children) Collect(child);
    }
}
