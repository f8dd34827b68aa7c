/*
 * Checks that force components hand their settings to a physics core correctly when attached
 * directly, with no scene running. Each attaching test builds a fresh two-body core, calls
 * AddToOrx with the body's id and the units of the settings, then reads back the core's list of
 * external accelerations and the stored data. The core is disposed at the end of each such test,
 * so no state passes between them.
 */
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Units;
using Runtime.InScene.Forces;

namespace Runtime.InScene.Tests.Forces;

public class ForceAttachTests
{
    /// <summary>
    /// The caller owns the returned core and must dispose it; the ids are valid only in that core.
    /// </summary>
    private static (OrxCore core, int planet, int probe) Core()
    {
        var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 0) { DEBUG = false };
        int planet = core.BodyAdd(default, default, VyrUnits.earthMassKg, false);
        int probe = core.BodyAdd(new Vector3d(7000, 0, 0), new Vector3d(0, 7.5, 0), 0, false);
        return (core, planet, probe);
    }

    [Fact]
    public void SettingsStartAtTheirDefaults()
    {
        var j2 = new GravityJ2();
        var ion = new IonDrive();
        Assert.Equal((1.0, 10.0, Vector3d.Zero), (j2.j2, j2.radius, j2.axis));
        Assert.Equal((1.0, 0.0, 1000.0), (ion.accelSI, ion.timeStart, ion.timeEnd));
    }

    [Fact]
    public void GravityJ2WithoutAnAxisIsRefused()
    {
        (OrxCore core, int planet, _) = Core();
        using (core)
        {
            using LogCapture cap = Log.Capture();
            // The axis is left at zero, so the call must log one error and register no force.
            new GravityJ2 { j2 = 1e-3, radius = 6378 }.AddToOrx(planet, core, VyrUnits.Units.SI_km);
            Assert.Single(cap.Errors);
            Assert.Empty(core.orxPhysicsJob.extAccelIndices.ToArray());
        }
    }

    [Fact]
    public void GravityJ2ConvertsItsRadiusEachTimeFromTheSetting()
    {
        (OrxCore core, int planet, _) = Core();
        using (core)
        {
            var j2 = new GravityJ2 { j2 = 1e-3, radius = 6.378, axis = new Vector3d(0, 0, 2) };
            j2.AddToOrx(planet, core, VyrUnits.Units.SI);
            // The second call catches a converted radius written back to the component: 6.378
            // would become 0.006378, then shrink again by 1000.
            j2.AddToOrx(planet, core, VyrUnits.Units.SI);
            Assert.Equal(6.378, j2.radius);
            int[] forces = core.orxPhysicsJob.extAccelIndices.ToArray();
            Assert.Equal(2, forces.Length);
            // 6.378 m is 0.006378 km, in units of 6371 km.
            foreach (int f in forces)
                Assert.Equal(0.006378 / 6371, core.ExternalAccelerationData(f)![0].y, 15);
        }
    }

    [Fact]
    public void IonDriveKeepsItsForceIdAndCore()
    {
        (OrxCore core, _, int probe) = Core();
        using (core)
        {
            var drive = new IonDrive { accelSI = 1e-6, timeStart = 10, timeEnd = 20 };
            drive.AddToOrx(probe, core, VyrUnits.Units.SI_km);
            Assert.Same(core, drive.Core);
            Vector3d[] record = core.ExternalAccelerationData(drive.ForceId)!;
            // The start time is stored in the core's own time unit, so the 10 set above is scaled
            // before comparing.
            Assert.Equal(10 * core.orxScaler.worldToOrxTime, record[0].y, 15);
            // A second force on the same body must be added beside the first, not replace it.
            new InverseR().AddToOrx(probe, core, VyrUnits.Units.SI_km);
            Assert.Equal(2, core.orxPhysicsJob.extAccelIndices.Length);
        }
    }
}
