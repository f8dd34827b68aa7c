using Runtime.Core.Orbits;

namespace Runtime.Core.Propagators;

/// <summary>Two-body motion about a centre body by the universal-variable method.</summary>
public static partial class KeplerPropagator
{
    public const double small = 1e-6;
    /// <summary>pi/2 rounded to single precision, as the parabolic start value has always used it.</summary>
    public const double halfpi = 1.5707963705062866;

    public const int PROP_OK = 0;
    public const int T_TOO_EARLY = 1;
    public const int NOT_CONVERGED = 2;

    /// <summary>Text of each status, indexed by the status code.</summary>
    public static readonly string[] errorText = ["OK", "Time < time0", "Did not converge"];

    // Below this specific energy the orbit counts as parabolic and has no semi-major axis.
    private const double ParabolicSme = 1e-12;

    /// <summary>An initial relative state and the quantities derived from it.</summary>
    public struct RVT
    {
        public Vector3d r0;
        public Vector3d v0;
        public double t0;
        public double mu;
        public Orbital.COEStruct coe0;
        public bool initByCOE;
        public double mag_r0;
        public double sme;
        public double alpha;
        public double rdotv;
        public double a;
        internal ConicTerms conic;

        public RVT(Vector3d r0, Vector3d v0, double t0, double mu)
        {
            this.r0 = r0;
            this.v0 = v0;
            this.t0 = t0;
            this.mu = mu;
            coe0 = new Orbital.COEStruct(Orbital.RVtoCOE(r0, v0, mu, 1e-6));
            initByCOE = false;
            Init();
        }

        /// <summary>
        /// A record starting at the state of <paramref name="coe"/> at its own phase. Sets
        /// <c>coe.mu</c> to <paramref name="mu"/> (and the anomalies in <paramref name="coe"/>).
        /// </summary>
        public RVT(Orbital.COE coe, double t0, double mu)
        {
            ArgumentNullException.ThrowIfNull(coe);
            coe.mu = mu;
            // The state at coe.nu: what COEtoRVatTime(coe, 0) gives, without a second record.
            (r0, v0) = Orbital.COEtoRVRelative(coe);
            this.t0 = t0;
            this.mu = mu;
            coe0 = new Orbital.COEStruct(coe);
            initByCOE = true;
            Init();
        }

        /// <summary>Recomputes the derived fields from <c>r0</c>, <c>v0</c> and <c>mu</c>.</summary>
        public void Init()
        {
            mag_r0 = r0.Length();
            sme = v0.LengthSquared() / 2 - mu / mag_r0;
            alpha = -2 * sme / mu;
            rdotv = Vector3d.Dot(r0, v0);
            a = double.Abs(sme) <= ParabolicSme ? double.NaN : -mu / (2 * sme);
            conic = ConicTerms.Of(this);
        }

        public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
            " t0={0} r0={1} v0={2} mu={3} a={4}", t0, r0, v0, mu, a);
    }

    /// <summary>One Kepler body's (or Kepler patch segment's) record.</summary>
    public struct PropInfo
    {
        public RVT rvt;
        public int centerId;

        public PropInfo(Vector3d r, Vector3d v, double t, double mu, int centerId)
        {
            rvt = new RVT(r, v, t, mu);
            this.centerId = centerId;
        }
    }

    /// <summary>The Stumpff coefficients; the same as <see cref="Orbital.FindC2C3"/>.</summary>
    public static void FindC2C3(double znew, out double c2new, out double c3new) =>
        Orbital.FindC2C3(znew, out c2new, out c3new);
}
