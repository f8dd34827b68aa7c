namespace Runtime.Core.Math;

/// <summary>Straight-line least-squares fit y = m x + b.</summary>
public static class LeastSquaresFit
{
    public class LSPoint
    {
        public double x;
        public double y;

        public LSPoint(double x, double y)
        {
            this.x = x;
            this.y = y;
        }
    }

    /// <summary>
    /// Fits y = m x + b and returns the root of the summed squared residuals (not divided by the
    /// number of points). Coincident x values give NaN or infinities.
    /// </summary>
    public static double FindLinearLeastSquaresFit(IReadOnlyList<LSPoint> points, out double m, out double b)
    {
        ArgumentNullException.ThrowIfNull(points);
        double n = points.Count;
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (LSPoint pt in points)
        {
            sx += pt.x;
            sy += pt.y;
            sxx += pt.x * pt.x;
            sxy += pt.x * pt.y;
        }
        m = (n * sxy - sx * sy) / (n * sxx - sx * sx);
        b = (sxy * sx - sxx * sy) / (sx * sx - n * sxx);
        return double.Sqrt(ErrorSquared(points, m, b));
    }

    /// <summary>The sum over the points of (y - (m x + b))².</summary>
    public static double ErrorSquared(IReadOnlyList<LSPoint> points, double m, double b)
    {
        ArgumentNullException.ThrowIfNull(points);
        double sum = 0;
        foreach (LSPoint pt in points)
        {
            double d = pt.y - (m * pt.x + b);
            sum += d * d;
        }
        return sum;
    }
}
