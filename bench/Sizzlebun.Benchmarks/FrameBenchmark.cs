/*
 * Measures the per-frame cost of updates, routines and repeating calls over many small behaviours.
 * Setup attaches one Spinner to each object and runs the host past start-up, and Frame then
 * advances that same scene by one step per call.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;

namespace Sizzlebun.Benchmarks;

/// <summary>One frame of 1,000 active behaviours, each with a running routine and a repeating delayed call.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(timeStep: 1.0 / 60);
        for (var i = 0; i < 1000; i++)
        {
            var o = _host.Scene.CreateObject("o" + i);
            o.AddBehaviour<Spinner>();
        }
        _host.RunFrames(120); // past start-up and the first round of waits
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// One wait object serves all the spinners, so yielding it allocates nothing.
        /// </summary>
        private static readonly WaitSeconds Wait = new(0.05f);
        private float _angle;

        protected override void OnStarted()
        {
            StartRoutine(Pulse());
            CallRepeating(nameof(Tick), 0.1f, 0.1f);
        }

        protected override void OnUpdate() => _angle += Clock.DeltaTime * 90f;

        /// <summary>
        /// About six updates of 1.5 pass between calls, so the angle runs 9, -9, 0, 0, 9 and stays
        /// bounded.
        /// </summary>
        private void Tick() => _angle = -_angle;

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return null;
                yield return Wait;
            }
        }
    }
}
