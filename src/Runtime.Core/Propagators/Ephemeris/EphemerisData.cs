using Runtime.Core.Bodies;
using Runtime.Core.Tools;
using Runtime.Core.Units;

namespace Runtime.Core.Propagators.Ephemeris;

/// <summary>A tabulated trajectory as scene code gives it: points in world units after loading.</summary>
public class EphemerisData
{
    public enum FileFormat
    {
        /// <summary>One line per point: t, x, y, z, vx, vy, vz.</summary>
        TRV = 0,
    }

    /// <summary>The points, positions and velocities in the loader's world units, times as read.</summary>
    public OrxBodyState[] data = [];
    /// <summary>Positions and velocities are relative to the centre body.</summary>
    public bool relative;
    public FileFormat format;
    /// <summary>Name of the text resource, without extension.</summary>
    public string fileName = "";
    public VyrUnits.Units fileUnits;
    /// <summary>Not used by the loader or the propagator.</summary>
    public double deltaTime = -1;

    public int NumPoints() => data.Length;

    /// <summary>
    /// Why the table cannot be followed, or null: no points, a point that is not finite, or times that
    /// do not rise from point to point (the propagator spaces the samples evenly from the first time to
    /// the last, and would hold a body still on a table that runs backwards or stands).
    /// </summary>
    public string? DataProblem()
    {
        OrxBodyState[]? points = data;
        if (points == null || points.Length == 0)
            return "the table holds no point";
        for (int k = 0; k < points.Length; k++)
        {
            if (!InputChecks.IsFinite(points[k].r) || !InputChecks.IsFinite(points[k].v) || !double.IsFinite(points[k].t))
                return "point " + k.ToString(CultureInfo.InvariantCulture) + " is not finite";
            if (k > 0 && !(points[k].t > points[k - 1].t))
            {
                return string.Format(CultureInfo.InvariantCulture, "the time {0} of point {1} does not follow the time {2} before it",
                    points[k].t, k, points[k - 1].t);
            }
        }
        return null;
    }
}
