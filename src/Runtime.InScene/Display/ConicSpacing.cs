namespace Runtime.InScene.Display;

/// <summary>
/// Where the points of an orbit line go on its conic, for one eccentricity. A chord spanning Δν of
/// ρ = p / (1 + e cos ν) strays from the curve by about ρ Δν² / (8 √(1 + 2e cos ν + e²)): even steps
/// in true anomaly are fine on a circle, but at the apoapsis of a near-radial ellipse the root is
/// about 1 − e, and at e = 0.9999 a chord cuts across half the distance to the focus. So the
/// anomalies are spaced evenly in w, dw = dν / (1 + 2e cos ν + e²)^(1/4), where every chord strays
/// by the same small part of its distance from the focus, ρ Δw² / 8. A whole ellipse spans w from
/// 2π (a circle: even in ν) to 7.42 (e → 1), so a line keeps its resolution at any eccentricity.
/// <para>
/// ν(w) is tabulated over half the conic, from periapsis to apoapsis (a hyperbola or parabola: to
/// its last drawn anomaly), by integrating dν/dw = (1 + 2e cos ν + e²)^(1/4); the rest follows by
/// symmetry. The table and the whole line's anomalies are kept until the eccentricity changes by
/// more than <see cref="ReuseTolerance"/> of its distance from 1, so a steady line costs what even
/// steps cost, and allocates nothing once made.
/// </para>
/// </summary>
public sealed class ConicSpacing
{
    /// <summary>Steps of the table over the half conic: the line's anomalies are read between them, linearly.</summary>
    public const int TableSteps = 256;

    /// <summary>
    /// The relative change of 1 − e that keeps the table. Small enough that a hyperbola's kept
    /// anomalies stay well inside its asymptotes (their margin is <see cref="OrbitDisplayCommon.HYPERBOLA_EPSILON"/>),
    /// large enough that the rounding of elements read back every frame never remakes it.
    /// </summary>
    public const double ReuseTolerance = 1e-4;

    // The first pass advances ν by at most the half conic over this many steps (at periapsis, where
    // dν/dw is largest); it takes at most about twice that many, and never more than this bound.
    private const int FirstPassSteps = TableSteps;
    private const int FirstPassLimit = 4 * TableSteps + 8;

    /// <summary>
    /// From this eccentricity on an ellipse's apoapsis gets a point of its own: the ellipse is a needle
    /// whose tip a chord across it would cut off (at e = 0.9999, by 0.03 % of the focal distance, at
    /// 1 − 10⁻⁷ by 7 %). Below it the steps stay even, as they must on a circle.
    /// </summary>
    public const double NeedleEccentricity = 0.99;

    private const double TwoPi = 2 * double.Pi;

    private readonly double[] table = new double[TableSteps + 1];
    private double eccentricity = double.NaN;
    private double tableStep;
    private double halfSpan;
    private double lastAnomaly;

    private double[] lineCos = [];
    private double[] lineSin = [];
    private int lineCount;
    private bool lineClosed;
    private bool lineValid;

    /// <summary>The eccentricity the table was made for; NaN before the first.</summary>
    public double Eccentricity => eccentricity;

    /// <summary>w from periapsis to apoapsis (a hyperbola: to its last drawn anomaly).</summary>
    public double HalfSpan => halfSpan;

    /// <summary>The largest anomaly of the half conic: π for an ellipse, the asymptote's less the margin for an open orbit.</summary>
    public double LastAnomaly => lastAnomaly;

    /// <summary>An ellipse closes after 2π; a hyperbola or parabola runs between ±<see cref="LastAnomaly"/>.</summary>
    public bool IsEllipse => eccentricity < 1;

    /// <summary>An ellipse of <see cref="NeedleEccentricity"/> or more.</summary>
    public bool IsNeedle => eccentricity >= NeedleEccentricity && eccentricity < 1;

    /// <summary>Makes the table for <paramref name="e"/> unless the one held serves; false for an eccentricity that is not a number or negative.</summary>
    public bool For(double e)
    {
        if (!(e >= 0) || double.IsInfinity(e))
            return false;
        if (Serves(e))
            return true;
        eccentricity = e;
        lastAnomaly = e < 1 ? double.Pi : OrbitDisplayCommon.AsymptoteLimit(e);
        Tabulate(e);
        lineValid = false;
        return true;
    }

    private bool Serves(double e) =>
        e == eccentricity || ((e < 1) == (eccentricity < 1) && double.Abs(e - eccentricity) <= ReuseTolerance * double.Abs(1 - e));

    /// <summary>dν/dw at ν (its cosine): (1 + 2e cos ν + e²)^(1/4), zero where a parabola's root would go below zero by rounding.</summary>
    private static double Rate(double e, double cosNu) => double.Sqrt(double.Sqrt(double.Max(0, 1 + e * (2 * cosNu + e))));

    private static double Rk4Step(double e, double nu, double h)
    {
        double k1 = Rate(e, double.Cos(nu));
        double k2 = Rate(e, double.Cos(nu + 0.5 * h * k1));
        double k3 = Rate(e, double.Cos(nu + 0.5 * h * k2));
        double k4 = Rate(e, double.Cos(nu + h * k3));
        return nu + h / 6 * (k1 + 2 * (k2 + k3) + k4);
    }

    /// <summary>
    /// Two passes of the same integration from periapsis: the first finds w at the last anomaly (the
    /// crossing interpolated within its step), the second fills the table at even steps of it; the
    /// last entry is the last anomaly itself.
    /// </summary>
    private void Tabulate(double e)
    {
        double end = lastAnomaly;
        double h = end / (FirstPassSteps * Rate(e, 1));
        double nu = 0, w = 0;
        for (int i = 0; i < FirstPassLimit; i++)
        {
            double next = Rk4Step(e, nu, h);
            if (next >= end)
            {
                w += h * (end - nu) / (next - nu);
                nu = end;
                break;
            }
            nu = next;
            w += h;
        }
        // A rate that rounds to nothing at a parabola's far end stops short: its table ends where it got.
        // (An ellipse always gets there: its rate is at least √(1 − e) and its half span at most 3.71.)
        if (nu < end && e >= 1)
            lastAnomaly = end = nu;
        halfSpan = w;
        tableStep = w / TableSteps;
        table[0] = 0;
        nu = 0;
        for (int j = 1; j <= TableSteps; j++)
        {
            nu = Rk4Step(e, nu, tableStep);
            table[j] = double.Min(nu, end);
        }
        table[TableSteps] = end;
    }

    /// <summary>ν at w on the half conic, w in [0, <see cref="HalfSpan"/>].</summary>
    private double HalfAnomaly(double w)
    {
        double x = w / tableStep;
        if (!(x > 0))
            return 0;
        if (x >= TableSteps)
            return lastAnomaly;
        int j = (int)x;
        return table[j] + (x - j) * (table[j + 1] - table[j]);
    }

    /// <summary>w at ν on the half conic, ν in [0, <see cref="LastAnomaly"/>]: the inverse of <see cref="HalfAnomaly"/>.</summary>
    private double HalfSpanAt(double nu)
    {
        if (!(nu > 0))
            return 0;
        if (nu >= lastAnomaly)
            return halfSpan;
        int lo = 0, hi = TableSteps;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= nu)
                lo = mid;
            else
                hi = mid;
        }
        double width = table[hi] - table[lo];
        return tableStep * (lo + (width > 0 ? (nu - table[lo]) / width : 0));
    }

    /// <summary>
    /// The true anomaly at <paramref name="w"/>: on an ellipse w runs on past apoapsis and round again
    /// (2 × <see cref="HalfSpan"/> a turn), on an open orbit ν(−w) = −ν(w), kept between its ends.
    /// </summary>
    public double AnomalyAt(double w)
    {
        if (!IsEllipse)
            return w < 0 ? -HalfAnomaly(-w) : HalfAnomaly(w);
        double turn = 2 * halfSpan;
        double turns = double.Floor(w / turn);
        double r = w - turns * turn;
        double nu = r <= halfSpan ? HalfAnomaly(r) : TwoPi - HalfAnomaly(turn - r);
        return nu + turns * TwoPi;
    }

    /// <summary>The w of true anomaly <paramref name="nu"/>: the inverse of <see cref="AnomalyAt"/>.</summary>
    public double SpanAt(double nu)
    {
        if (!IsEllipse)
            return nu < 0 ? -HalfSpanAt(-nu) : HalfSpanAt(nu);
        double turns = double.Floor(nu / TwoPi);
        double m = nu - turns * TwoPi;
        double turn = 2 * halfSpan;
        double w = m <= double.Pi ? HalfSpanAt(m) : turn - HalfSpanAt(TwoPi - m);
        return w + turns * turn;
    }

    /// <summary>Room for a line of <paramref name="count"/> points, so that drawing it first, however late, allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (lineCos.Length >= count)
            return;
        lineCos = new double[count];
        lineSin = new double[count];
        lineValid = false;
    }

    /// <summary>
    /// The cosines and sines of <paramref name="count"/> anomalies over the whole conic, kept while
    /// the table serves: count steps from periapsis (an open orbit: from its near end), the last a
    /// step short of closing (of the far end); <paramref name="closed"/> takes count − 1 steps, so
    /// that the last point is the first (the far end). A needle of an ellipse has a point at
    /// apoapsis (<see cref="NeedleEccentricity"/>): its half before apoapsis takes the odd step. Call
    /// <see cref="For"/> first.
    /// </summary>
    public void Line(int count, bool closed, out ReadOnlySpan<double> cos, out ReadOnlySpan<double> sin)
    {
        if (!lineValid || lineCount != count || lineClosed != closed)
        {
            Reserve(count);
            int steps = closed ? int.Max(count - 1, 1) : count;
            double start = IsEllipse ? 0 : -halfSpan;
            double end = start + 2 * halfSpan;
            bool needle = IsNeedle;
            int split = needle ? (steps + 1) / 2 : steps;
            double splitAt = needle ? halfSpan : end;
            for (int k = 0; k < count; k++)
                (lineSin[k], lineCos[k]) = double.SinCos(AnomalyAt(Sample(k, steps, start, end, split, splitAt)));
            if (closed && count > 1)
            {
                // Exactly the first point again, or exactly the far end.
                (lineSin[count - 1], lineCos[count - 1]) = IsEllipse ? (0, 1) : double.SinCos(lastAnomaly);
            }
            (lineCount, lineClosed, lineValid) = (count, closed, true);
        }
        cos = lineCos.AsSpan(0, count);
        sin = lineSin.AsSpan(0, count);
    }

    /// <summary>
    /// The split of an arc of <paramref name="steps"/> steps from <paramref name="from"/> to
    /// <paramref name="to"/> (values of w): the apoapsis of a needle inside the arc gets a point of
    /// its own, the steps shared between the two parts by their lengths. Without one, the split is the end.
    /// </summary>
    public (int split, double splitAt) ArcSplit(int steps, double from, double to)
    {
        if (IsNeedle && steps > 1)
        {
            double turn = 2 * halfSpan;
            double apoapsis = halfSpan + turn * double.Ceiling((from - halfSpan) / turn);
            if (apoapsis <= from)
                apoapsis += turn;
            if (apoapsis < to)
                return (int.Clamp((int)double.Round(steps * (apoapsis - from) / (to - from)), 1, steps - 1), apoapsis);
        }
        return (steps, to);
    }

    /// <summary>w of point <paramref name="k"/> of an arc split at point <paramref name="split"/> (at w = <paramref name="splitAt"/>): even steps on each side.</summary>
    public static double Sample(int k, int steps, double from, double to, int split, double splitAt) =>
        k <= split ? from + k * (splitAt - from) / split : splitAt + (k - split) * (to - splitAt) / (steps - split);
}
