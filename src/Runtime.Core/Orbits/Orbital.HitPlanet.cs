namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    /// <summary>
    /// Whether a transfer arc from <paramref name="r1c"/> (departure velocity <paramref name="v1tc"/>)
    /// to <paramref name="r2c"/> (arrival velocity <paramref name="v2tc"/>) dips below
    /// <paramref name="planetRadius"/> (Vallado's hit-the-Earth test); <paramref name="planetMass"/>
    /// is the centre's gravitational parameter.
    /// </summary>
    public static bool CheckHitPlanet(double planetRadius, double planetMass, Vector3d r1c, Vector3d v1tc,
        Vector3d r2c, Vector3d v2tc, int nrev)
    {
        double mu = planetMass;
        double magR1 = r1c.Length(), magR2 = r2c.Length();
        if (magR1 < planetRadius || magR2 < planetRadius)
            return true;
        double rDot1 = Vector3d.Dot(r1c, v1tc);
        double rDot2 = Vector3d.Dot(r2c, v2tc);
        double inverseA = 2 / magR1 - v1tc.LengthSquared() / mu;
        double ecosE1 = 1 - magR1 * inverseA;
        double ecosE2 = 1 - magR2 * inverseA;

        bool passesPeriapsis = nrev > 0
            || (rDot1 < 0 && rDot2 > 0)
            || (rDot1 > 0 && rDot2 > 0 && ecosE1 < ecosE2)
            || (rDot1 < 0 && rDot2 < 0 && ecosE1 > ecosE2);
        if (!passesPeriapsis)
            return false;

        double rp;
        if (double.Abs(inverseA) > 1e-10)
        {
            double a = 1 / inverseA;
            double esinE1 = rDot1 / double.Sqrt(double.Abs(a) * mu);
            double e = inverseA > 0
                ? double.Sqrt(ecosE1 * ecosE1 + esinE1 * esinE1)
                : double.Sqrt(ecosE1 * ecosE1 - esinE1 * esinE1);
            rp = a * (1 - e);
        }
        else
        {
            rp = Vector3d.Cross(r1c, v1tc).LengthSquared() / (2 * mu);
        }
        return rp < planetRadius;
    }
}
