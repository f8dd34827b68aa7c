using Runtime.Core.Math;

namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    /// <summary>
    /// The value copy of an element set that lives in the physics step's arrays; angles in radians,
    /// <c>rotation</c> the perifocal-to-reference matrix (columns P, Q, W).
    /// </summary>
    public struct COEStruct
    {
        public double p;
        public double a;
        public double e;
        public double i;
        public double omegaL;
        public double omegaU;
        public double nu;
        public double meanAnom;
        public double eccAnom;
        public double mu;
        public Matrix3d rotation;

        /// <summary>
        /// A copy of <paramref name="coe"/> with its anomalies; computing them reclassifies
        /// <paramref name="coe"/> and stores <c>m</c> and <c>eccanom</c> in it.
        /// </summary>
        public COEStruct(COE coe)
        {
            ArgumentNullException.ThrowIfNull(coe);
            p = coe.p;
            a = coe.a;
            e = coe.e;
            i = coe.i;
            omegaL = coe.omegaL;
            omegaU = coe.omegaU;
            nu = coe.nu;
            mu = coe.mu;
            (meanAnom, eccAnom) = coe.ComputeMandE(SMALL_E);
            rotation = RotationFromAngles(omegaU, omegaL, i);
        }

        public void ScaleLength(double scale)
        {
            p *= scale;
            a *= scale;
        }

        public readonly Matrix3d RotationMatrix() => RotationFromAngles(omegaU, omegaL, i);

        public void ComputeRotation() => rotation = RotationMatrix();

        public readonly string LogStringDegrees() => string.Format(CultureInfo.InvariantCulture,
            "p={0} e={1:F5} i={2:F5} Om={3:F5} om={4:F5} nu={5:F5} mu={6:F5}",
            p, e, i * GravityMath.RAD2DEG, omegaU * GravityMath.RAD2DEG, omegaL * GravityMath.RAD2DEG,
            nu * GravityMath.RAD2DEG, mu);
    }
}
