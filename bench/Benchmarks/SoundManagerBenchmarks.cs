using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// The life of one sound effect through the manager (play a preloaded clip, stop, reap) against a bare
/// source made and destroyed by hand, and a frame with the manager holding its full 17 sounds against an
/// empty frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class SoundManagerBenchmarks
{
    private BenchHost _host = null!;
    private AudioClip _clip = null!;

    [GlobalSetup(Targets = [nameof(ManagedSound), nameof(BareSource)])]
    public void SetupOne()
    {
        _host = new BenchHost();
        _clip = Resources.Load<AudioClip>("SoundManager/Sounds/click")!;
        SoundManager.LoadSound("click");
        _host.Host.Step();
    }

    [GlobalSetup(Target = nameof(FullFrame))]
    public void SetupFull()
    {
        SetupOne();
        for (int i = 0; i < SoundManager.MaxSounds; i++) SoundManager.PlaySound("click").SetLooped(true);
        _host.Host.Step();
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => _host = new BenchHost();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "sound: play preloaded, stop, reap (one frame)")]
    public void ManagedSound()
    {
        SoundManager.PlaySound("click").Stop();
        _host.Host.Step();
    }

    [Benchmark(Baseline = true, Description = "bare source: make, play, destroy (one frame)")]
    public void BareSource()
    {
        var o = new SceneObject("Sound: click");
        var s = o.AddComponent<AudioSource>();
        s.Clip = _clip;
        s.Play();
        s.Stop();
        EngineObject.Destroy(o);
        _host.Host.Step();
    }

    [Benchmark(Description = "frame with 17 looping sounds")]
    public void FullFrame() => _host.Host.Step();

    [Benchmark(Description = "empty frame")]
    public void EmptyFrame() => _host.Host.Step();
}
