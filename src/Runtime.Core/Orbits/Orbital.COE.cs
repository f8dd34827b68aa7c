using Runtime.Core.Math;

namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    /// <summary>
    /// A classical orbital element set; angles in radians. For circular or equatorial orbits the
    /// undefined angles are 0 and <c>nu</c> holds the phase measured from the periapsis direction
    /// of <c>rotation</c>: the argument of latitude, or the true longitude.
    /// </summary>
    public class COE
    {
        /// <summary>Semi-latus rectum.</summary>
        public double p;
        /// <summary>Semi-major axis; negative for a hyperbola when derived from p and e.</summary>
        public double a;
        public double e;
        public double i;
        /// <summary>Argument of periapsis.</summary>
        public double omegaL;
        /// <summary>Longitude of the ascending node.</summary>
        public double omegaU;
        /// <summary>True anomaly (or the phase angle of a circular or equatorial orbit).</summary>
        public double nu;
        /// <summary>Perifocal to reference frame: columns P (periapsis), Q, W (orbit normal).</summary>
        public Matrix3d rotation;
        public bool defined;
        public double mu;
        /// <summary>Epoch of the elements as a Julian date; 0 when none.</summary>
        public double startEpochJD;
        /// <summary>Mean anomaly (see <see cref="ComputeMandE"/>).</summary>
        public double m;
        /// <summary>Eccentric anomaly (see <see cref="ComputeMandE"/>).</summary>
        public double eccanom;
        public OrbitType orbitType;

        public COE()
        {
            p = 1;
            a = 1;
        }

        public COE(double mu, double p, double e, double i, double omegaL, double omegaU, double nu)
        {
            this.p = p;
            this.e = e;
            this.i = i;
            this.omegaL = omegaL;
            this.omegaU = omegaU;
            this.nu = nu;
            a = p / (1 - e * e);
            orbitType = OrbitType.UNKNOWN;
            defined = true;
            this.mu = mu;
            ComputeRotation();
            ComputeType(SMALL_E, SMALL_ANGLE);
        }

        /// <summary>A copy; the anomalies <c>m</c>, <c>eccanom</c> and the epoch are not copied.</summary>
        public COE(COE fromOE)
        {
            ArgumentNullException.ThrowIfNull(fromOE);
            CopyFrom(fromOE);
            defined = true;
        }

        public void EllipseInit(double mu, double a, double e, double i, double omegaL, double omegaU, double nu)
        {
            this.mu = mu;
            this.a = a;
            this.e = e;
            this.i = i;
            this.omegaL = omegaL;
            this.omegaU = omegaU;
            this.nu = nu;
            p = (1 - e * e) * a;
            orbitType = OrbitType.UNKNOWN;
            ComputeRotation();
            ComputeType(SMALL_E, SMALL_ANGLE);
        }

        /// <summary>
        /// As <see cref="EllipseInit"/> with angles in degrees; a hyperbola (e &gt;= 1) is given
        /// with a positive <paramref name="a"/>, which is stored as given.
        /// </summary>
        public void EllipseInitDegrees(double mu, double a, double e, double i, double omegaL, double omegaU, double nu)
        {
            EllipseInit(mu, a, e, i * GravityMath.DEG2RAD, omegaL * GravityMath.DEG2RAD,
                omegaU * GravityMath.DEG2RAD, nu * GravityMath.DEG2RAD);
            if (e >= 1)
                p = (e * e - 1) * a;
        }

        /// <summary>Every field back to the values of a set made with <see cref="COE()"/>.</summary>
        public void Clear()
        {
            p = 1;
            a = 1;
            e = i = omegaL = omegaU = nu = 0;
            rotation = default;
            defined = false;
            mu = 0;
            startEpochJD = 0;
            m = eccanom = 0;
            orbitType = OrbitType.UNKNOWN;
        }

        public void CopyFrom(COE fromCoe)
        {
            ArgumentNullException.ThrowIfNull(fromCoe);
            p = fromCoe.p;
            a = fromCoe.a;
            e = fromCoe.e;
            i = fromCoe.i;
            omegaL = fromCoe.omegaL;
            omegaU = fromCoe.omegaU;
            nu = fromCoe.nu;
            orbitType = fromCoe.orbitType;
            rotation = fromCoe.rotation;
            mu = fromCoe.mu;
        }

        public void InitFromCOEStruct(COEStruct coeS)
        {
            a = coeS.a;
            p = coeS.p;
            e = coeS.e;
            i = coeS.i;
            omegaL = coeS.omegaL;
            omegaU = coeS.omegaU;
            nu = coeS.nu;
            rotation = coeS.rotation;
            mu = coeS.mu;
        }

        public bool IsDefined() => defined;

        /// <summary>True when p, e or an angle is NaN (<c>a</c> is not looked at).</summary>
        public bool HasNan() =>
            double.IsNaN(p) || double.IsNaN(e) || double.IsNaN(i) || double.IsNaN(omegaL)
            || double.IsNaN(omegaU) || double.IsNaN(nu);

        public void ScaleLength(double scale)
        {
            p *= scale;
            a *= scale;
        }

        public void SetA(double a)
        {
            p = (1 - e * e) * a;
            this.a = a;
        }

        public bool IsCircular() => orbitType is OrbitType.CIRCULAR_EQUATORIAL or OrbitType.CIRCULAR_INCLINED;

        public bool IsInclined() => orbitType is OrbitType.CIRCULAR_INCLINED or OrbitType.ELLIPSE_INCLINED;

        /// <summary>The phase of a circular orbit from the x axis (remainder keeps the sign of the sum).</summary>
        public double GetCircPhase() => (omegaU + omegaL + nu) % TwoPi;

        public double GetAngularVelocity() => double.Sqrt(mu / (a * a * a));

        /// <summary>The period; NaN for a negative <c>a</c>.</summary>
        public double GetPeriod() => TwoPi * double.Sqrt(a * a * a / mu);

        /// <summary>
        /// Reclassifies, then stores and returns the mean and eccentric anomaly of <c>nu</c>
        /// (both <c>nu</c> itself for a circular orbit).
        /// </summary>
        public (double meanAnom, double eccAnom) ComputeMandE(double small)
        {
            ComputeType(SMALL_E, SMALL_ANGLE);
            if (IsCircular())
            {
                m = nu;
                eccanom = nu;
            }
            else
            {
                (m, eccanom) = NewtonNu(e, nu, small);
            }
            return (m, eccanom);
        }

        /// <summary>
        /// Classifies by e and i alone; leaves the type unchanged on the limits themselves and
        /// for NaN. Retrograde equatorial orbits count as inclined here.
        /// </summary>
        public void ComputeType(double smallE, double smallAngle)
        {
            if (e <= smallE && i <= smallAngle)
                orbitType = OrbitType.CIRCULAR_EQUATORIAL;
            else if (e < smallE && i > smallAngle)
                orbitType = OrbitType.CIRCULAR_INCLINED;
            else if (e > smallE && i < smallAngle)
                orbitType = OrbitType.ELLIPSE_EQUATORIAL;
            else if (e > smallE && i > smallAngle)
                orbitType = OrbitType.ELLIPSE_INCLINED;
        }

        /// <summary>Zeroes the angle that the orbit type leaves undefined.</summary>
        public void NonSingularAdjust()
        {
            if (orbitType == OrbitType.UNKNOWN)
                ComputeType(SMALL_E, SMALL_ANGLE);
            switch (orbitType)
            {
                case OrbitType.CIRCULAR_INCLINED:
                    omegaL = 0;
                    break;
                case OrbitType.CIRCULAR_EQUATORIAL:
                case OrbitType.ELLIPSE_INCLINED:
                    break;
                default:
                    omegaU = 0;
                    break;
            }
        }

        public (double apoapsis, double periapsis) ApoPeri() => (a * (1 + e), a * (1 - e));

        /// <summary>
        /// Why <paramref name="coe"/> describes no point of an orbit, or null when it does: an element that
        /// is not finite, an eccentricity below 0, a semi-latus rectum that is not positive (a &lt; 0 with
        /// e &lt; 1, a &gt; 0 with e &gt; 1), or a true anomaly beyond the asymptotes of a hyperbola.
        /// </summary>
        public static string? ImpossibleReason(COE coe)
        {
            ArgumentNullException.ThrowIfNull(coe);
            if (!double.IsFinite(coe.p) || !double.IsFinite(coe.e) || !double.IsFinite(coe.i)
                || !double.IsFinite(coe.omegaL) || !double.IsFinite(coe.omegaU) || !double.IsFinite(coe.nu))
                return "an element is not finite";
            if (coe.e < 0)
                return "the eccentricity is below 0";
            if (!(coe.p > 0))
                return "the semi-latus rectum is not positive";
            if (coe.e > 1 && 1 + coe.e * double.Cos(coe.nu) <= 0)
                return "the true anomaly lies beyond the asymptotes";
            return null;
        }

        public Matrix3d RotationMatrix() => RotationFromAngles(omegaU, omegaL, i);

        public void ComputeRotation() => rotation = RotationMatrix();

        public string LogStringDegrees() => string.Format(CultureInfo.InvariantCulture,
            "p={0} e={1:F5} i={2:F5} Om={3:F5} om={4:F5} nu={5:F5} type={6} mu={7:F5}",
            p, e, i * GravityMath.RAD2DEG, omegaU * GravityMath.RAD2DEG, omegaL * GravityMath.RAD2DEG,
            nu * GravityMath.RAD2DEG, orbitType, mu);
    }

    /// <summary>The perifocal-to-reference matrix of the 3-1-3 rotation (node, inclination, periapsis).</summary>
    private static Matrix3d RotationFromAngles(double omegaU, double omegaL, double i)
    {
        double cO = double.Cos(omegaU), sO = double.Sin(omegaU);
        double co = double.Cos(omegaL), so = double.Sin(omegaL);
        double ci = double.Cos(i), si = double.Sin(i);
        return new Matrix3d(
            new Vector3d(cO * co - sO * so * ci, sO * co + cO * so * ci, so * si),
            new Vector3d(-cO * so - sO * co * ci, cO * co * ci - sO * so, co * si),
            new Vector3d(sO * si, -cO * si, ci));
    }
}
