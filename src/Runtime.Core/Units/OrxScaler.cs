/*
 * Derives its conversion factors once, in the constructor, from the world system's G, a mass scale
 * and a length scale; the scaling methods then only apply these stored factors. The gravitational
 * parameter conversion also looks G up again through the stored unit system. A default instance
 * has zero factors, so construct one with scales before converting.
 */
using Runtime.Core.Bodies;

namespace Runtime.Core.Units;

/// <summary>
/// Converts between one world unit system and the core's internal units (G = 1, length unit the
/// orbit scale, mass unit the orbit mass). One internal time unit is the world time in which a
/// circular orbit of radius lenScale about massScale sweeps one radian.
/// </summary>
public struct OrxScaler
{
    public VyrUnits.Units worldUnits;
    /// <summary>
    /// Each factor is the reciprocal of its opposite below, so changing one alone breaks the round
    /// trip.
    /// </summary>
    public double worldToOrxLen;
    public double worldToOrxMass;
    public double worldToOrxVelocity;
    public double worldToOrxTime;
    public double orxToWorldLen;
    public double orxToWorldMass;
    public double orxToWorldVelocity;
    public double orxToWorldTime;

    /// <summary>
    /// Both scales must be positive and finite, in the units of defaultWorldUnits; a zero length
    /// gives infinite factors.
    /// </summary>
    public OrxScaler(VyrUnits.Units defaultWorldUnits, double massScale, double lenScale)
    {
        double g = VyrUnits.GForUnits(defaultWorldUnits);
        worldUnits = defaultWorldUnits;
        orxToWorldLen = lenScale;
        orxToWorldMass = massScale;
        worldToOrxLen = 1.0 / lenScale;
        worldToOrxMass = 1.0 / massScale;
        // Divides by the circular orbit speed √(g·M/L): with g = 1, mass 1 and length 4 that speed
        // is 0.5, so the factor is 2.
        worldToOrxVelocity = double.Sqrt(lenScale / (g * massScale));
        orxToWorldVelocity = 1.0 / worldToOrxVelocity;
        // With the same numbers √(1/64) = 0.125, which agrees with length over time: 0.25 / 0.125
        // = 2.
        worldToOrxTime = double.Sqrt(g * massScale / (lenScale * lenScale * lenScale));
        orxToWorldTime = 1.0 / worldToOrxTime;
    }

    public readonly VyrUnits.Units WorldUnits() => worldUnits;

    public readonly double ScaleLenWorldToOrx(double l) => l * worldToOrxLen;

    public readonly double ScaleLenOrxToWorld(double l) => l * orxToWorldLen;

    public readonly double ScaleMassWorldToOrx(double m) => m * worldToOrxMass;

    public readonly double ScaleMassOrxToWorld(double m) => m * orxToWorldMass;

    public readonly double ScaleVelocityWorldToOrx(double v) => v * worldToOrxVelocity;

    public readonly double ScaleVelocityOrxToWorld(double v) => v * orxToWorldVelocity;

    public readonly double ScaleTimeWorldToOrx(double t) => t * worldToOrxTime;

    public readonly double ScaleTimeOrxToWorld(double t) => t * orxToWorldTime;

    /// <summary>
    /// Acceleration is velocity over time, so its factor is their quotient: 2 / 0.125 = 16 in that
    /// example.
    /// </summary>
    public readonly double ScaleAccelWorldToOrx(double a) => a * worldToOrxVelocity / worldToOrxTime;

    public readonly double ScaleAccelOrxToWorld(double a) => a * orxToWorldVelocity / orxToWorldTime;

    /// <summary>An internal mass (which is the internal gravitational parameter) as a world gravitational parameter.</summary>
    public readonly double ScaleMuOrxToWorld(double m) => m * orxToWorldMass * VyrUnits.GForUnits(worldUnits);

    /// <summary>
    /// Overwrites the caller's state, time included, so a second call would scale it twice.
    /// </summary>
    public readonly void ScaleStateWorldToOrx(ref OrxBodyState state)
    {
        state.r *= worldToOrxLen;
        state.v *= worldToOrxVelocity;
        state.t *= worldToOrxTime;
    }

    public readonly void ScaleStateOrxToWorld(ref OrxBodyState state)
    {
        state.r *= orxToWorldLen;
        state.v *= orxToWorldVelocity;
        state.t *= orxToWorldTime;
    }

    public override readonly string ToString() =>
        "         Len       Vel        Time        Mass\n"
        + string.Format(CultureInfo.InvariantCulture, "W2O  {0:G8} {1:G8} {2:G8}  {3:G8}\n",
            worldToOrxLen, worldToOrxVelocity, worldToOrxTime, worldToOrxMass)
        + string.Format(CultureInfo.InvariantCulture, "O2W  {0:G8} {1:G8} {2:G8}  {3:G8}\n\n",
            orxToWorldLen, orxToWorldVelocity, orxToWorldTime, orxToWorldMass);
}
