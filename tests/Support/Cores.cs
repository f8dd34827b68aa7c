using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Units;

namespace TestSupport;

/// <summary>The small cores the tests build their cases on, without set-up lines.</summary>
internal static class Cores
{
    /// <summary>The Julian date the Earth cores start at: 2020-02-01 12:00.</summary>
    public const double EarthStartJD = 2458881.0;

    /// <summary>A core in dimensionless units: length, mass and G of 1.</summary>
    public static OrxCore NewCore(double stepsPerOrbit = 500, Integrators.Type integrator = Integrators.Type.LEAPFROG, double startTimeJD = 0) =>
        new(integrator, VyrUnits.Units.DL, 1, 1, stepsPerOrbit, startTimeJD) { DEBUG = false };

    /// <summary>A core in kilometres scaled to the Earth, with the Earth at rest at the origin.</summary>
    public static OrxCore EarthCore(out int earth, bool isFixed = true)
    {
        var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, EarthStartJD) { DEBUG = false };
        earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, isFixed);
        return core;
    }
}
