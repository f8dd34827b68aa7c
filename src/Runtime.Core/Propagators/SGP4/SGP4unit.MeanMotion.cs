using Runtime.Core.Math;
namespace Runtime.Core.Propagators.SGP4;

public static partial class SGP4unit
{
    /// <summary>Parameters of <see cref="A0_rootEquation"/>.</summary>
    public struct A0EqnParams
    {
        public double xke;
        /// <summary>0.75 J2 (3 cos^2 i - 1) / (1 - e^2)^1.5, the d1 of initl.</summary>
        public double K;
        /// <summary>Brouwer mean semi-major axis, Earth radii.</summary>
        public double a0pp;
    }

    /// <summary>
    /// The two-line (Kozai) mean motion, rad/min, whose un-Kozai'd semi-major axis is the Brouwer mean
    /// semi-major axis <paramref name="aE_km"/>, for the constants of <paramref name="data"/>.
    /// </summary>
    public static double BrowerMeanToTLEMean(in SGP4SatData data, double aE_km, double incl, double ecc)
    {
        var (_, _, radiusearthkm, xke, j2, _, _, _) = getgravconst(data.gravconsttype);
        double cosi = double.Cos(incl);
        var p = new A0EqnParams
        {
            xke = xke,
            K = 0.75 * j2 * (3.0 * cosi * cosi - 1.0) / double.Pow(1.0 - ecc * ecc, 1.5),
            a0pp = aE_km / radiusearthkm,
        };
        double n0 = p.xke / double.Pow(p.a0pp, 1.5);
        return SecantRootFind.Secant(n => A0_rootEquation(p, n), n0, 1.01 * n0, 200, 1e-8);
    }

    /// <summary>a'' - a0 / (1 - K / a0^2) for the mean motion <paramref name="n"/>.</summary>
    public static double A0_rootEquation(in A0EqnParams p, double n)
    {
        double a1 = double.Pow(p.xke / n, x2o3);
        double d1 = p.K / (a1 * a1);
        double a0 = a1 * (1.0 - d1 / 3.0 - d1 * d1 - 134.0 / 81.0 * d1 * d1 * d1);
        return p.a0pp - a0 / (1.0 - p.K / (a0 * a0));
    }
}
