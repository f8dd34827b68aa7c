using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.Ephemeris;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests.Support;

/// <summary>Bodies on rails about a centre of an Earth core in kilometres, one of each propagator.</summary>
internal static class Satellites
{
    /// <summary>A near-circular orbit of radius <paramref name="radiusKm"/> (a short table for an ephemeris body).</summary>
    public static int Add(OrxCore core, int centre, Propagator prop, double radiusKm, bool patched)
    {
        if (prop == Propagator.EPHEMERIS)
        {
            var table = new EphemerisData
            {
                relative = true,
                data = [new OrxBodyState(new Vector3d(radiusKm, 0, 0), new Vector3d(0, 7.5, 0), 0), new OrxBodyState(new Vector3d(radiusKm, 750, 0), new Vector3d(0, 7.5, 0), 100)],
            };
            return core.BodyAddWithEphemeris(table, centre, 0, patched, 0);
        }
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(1, radiusKm, 0.001, 30, 40, 100, 10);
        return core.BodyAddInOrbitWithCOE(coe, centre, prop, 0, patched, 0);
    }
}
