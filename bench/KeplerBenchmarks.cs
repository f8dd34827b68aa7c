using BenchmarkDotNet.Attributes;
using Platform.Numerics;
using Runtime.Core.Propagators;

namespace Bench;

/// <summary>
/// One Kepler record moved to a time, as the physics step does for every Kepler body each step,
/// for an ellipse and an inbound hyperbola; and the state-to-elements conversion.
/// </summary>
[MemoryDiagnoser]
public class KeplerBenchmarks
{
    private KeplerPropagator.RVT ellipse;
    private KeplerPropagator.RVT hyperbola;
    private Vector3d r;
    private Vector3d v;

    [GlobalSetup]
    public void Setup()
    {
        (r, v) = Orbital.COEtoRVRelative(new Orbital.COE(1, 1.3, 0.4, 0.5, 0.3, 1.1, 2.0));
        ellipse = new KeplerPropagator.RVT(r, v, 0, 1);
        (Vector3d rh, Vector3d vh) = Orbital.COEtoRVRelative(new Orbital.COE(1, 2.5, 1.5, 0.5, 0.3, 1.1, -1.5));
        hyperbola = new KeplerPropagator.RVT(rh, vh, 0, 1);
    }

    [Benchmark]
    public Vector3d EllipseStep() => KeplerPropagator.RVforTime(ellipse, 3.7).r;

    [Benchmark]
    public Vector3d HyperbolaStep() => KeplerPropagator.RVforTime(hyperbola, 3.7).r;

    [Benchmark]
    public double StateToElements() => Orbital.RVtoCOE(r, v, 1, 1e-6).nu;
}
