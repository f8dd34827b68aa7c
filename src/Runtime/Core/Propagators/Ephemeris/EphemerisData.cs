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
}
