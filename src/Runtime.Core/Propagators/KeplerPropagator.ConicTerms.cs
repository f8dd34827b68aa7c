using System.Runtime.CompilerServices;

namespace Runtime.Core.Propagators;

public static partial class KeplerPropagator
{
    /// <summary>
    /// The quantities of a record's conic that every propagation of it uses, derived once by
    /// <see cref="RVT.Init"/> instead of at every step: for an ellipse e cos E0 and e sin E0, for a
    /// hyperbola e cosh F0, e sinh F0, F0 and e (E0, F0 the anomalies of the initial state).
    /// Near-parabolic records (|r0 / a| below <see cref="small"/>) have none; their loop derives
    /// what it needs.
    /// </summary>
    internal struct ConicTerms
    {
        public double sqrtMu;
        /// <summary>|a| = 1 / |alpha| and its square root.</summary>
        public double aAbs;
        public double sqrtA;
        /// <summary>Mean motion sqrt(mu / |a|³) and its inverse.</summary>
        public double n;
        public double invN;
        public double eCos0;
        public double eSin0;
        public double invR0;
        public double f0;
        public double ecc;

        /// <summary>True when the record's orbit is an ellipse that is not near-parabolic.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool IsElliptic(in RVT rvt) => rvt.alpha > 0 && rvt.alpha * rvt.mag_r0 >= small;

        /// <summary>True when the record's orbit is a hyperbola that is not near-parabolic.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool IsHyperbolic(in RVT rvt) => rvt.alpha < 0 && rvt.alpha * rvt.mag_r0 <= -small;

        public static ConicTerms Of(in RVT rvt)
        {
            var k = default(ConicTerms);
            double alpha = rvt.alpha;
            if (IsElliptic(rvt))
            {
                k.sqrtMu = double.Sqrt(rvt.mu);
                k.aAbs = 1 / alpha;
                k.sqrtA = double.Sqrt(k.aAbs);
                double invSqrtMu = 1 / k.sqrtMu;
                double sqrtAlpha = k.sqrtA * alpha;
                k.n = k.sqrtMu * alpha * sqrtAlpha;
                k.invN = k.sqrtA * k.aAbs * invSqrtMu;
                k.eCos0 = 1 - rvt.mag_r0 * alpha;
                k.eSin0 = rvt.rdotv * sqrtAlpha * invSqrtMu;
                k.invR0 = 1 / rvt.mag_r0;
            }
            else if (IsHyperbolic(rvt))
            {
                k.sqrtMu = double.Sqrt(rvt.mu);
                k.aAbs = -1 / alpha;
                k.sqrtA = double.Sqrt(k.aAbs);
                k.invN = k.aAbs * k.sqrtA / k.sqrtMu;
                k.n = 1 / k.invN;
                k.eSin0 = rvt.rdotv / (k.sqrtMu * k.sqrtA);
                k.eCos0 = 1 - rvt.mag_r0 * alpha;
                k.invR0 = 1 / rvt.mag_r0;
                k.ecc = double.Sqrt(k.eCos0 * k.eCos0 - k.eSin0 * k.eSin0);
                // e^|F0| = (e cosh F0 + |e sinh F0|) / e: one logarithm, and no cancellation for F0 < 0.
                k.f0 = double.CopySign(double.Log((k.eCos0 + double.Abs(k.eSin0)) / k.ecc), k.eSin0);
            }
            return k;
        }
    }
}
