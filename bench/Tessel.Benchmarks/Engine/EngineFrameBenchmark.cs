using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessel.Engine;

namespace Tessel.Benchmarks.Engine;

/// <summary>The engine's own cost of one headless frame with 300 active objects and 50 running routines.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SceneManager.LoadSceneNow(new SceneDefinition("bench", _ =>
        {
            for (var i = 0; i < 300; i++)
            {
                var go = new GameObject($"o{i}");
                go.Transform.LocalPosition = new Vector3(i % 8, i / 8, 0);
                go.AddComponent<Spinner>();
                go.AddComponent<SpriteRenderer>();
                if (i < 50) go.AddComponent<Waiter>();
            }
        }));
        _host.Frames(10);
    }

    [Benchmark]
    public void Frame() => _host.Frame();

    /// <summary>A typical per-frame component: turns a little every frame.</summary>
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotationZ += 90f * Time.DeltaTime;
    }

    /// <summary>Runs a routine for ever that alternates frame waits and short timed waits.</summary>
    private sealed class Waiter : Component
    {
        protected override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            var wait = Wait.Seconds(0.05f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }
}
