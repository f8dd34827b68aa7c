/*
 * Holds the solar-system bodies as a table built once, when the class is initialised, with each
 * row made by a private factory. Lookup goes by body type and hands out the stored row itself, not
 * a copy. A caller that changes a returned row therefore changes it for later lookups too.
 */
using Platform.Logging;

namespace Scenes.Shared;

/// <summary>Time constants and the planet table the solar-system scene reads.</summary>
public static class Constants
{
    /// <summary>
    /// Member names are also keys: SolarBuildDemo joins them into material paths such as
    /// "Materials/EarthMat", so renaming a member changes the path it registers.
    /// </summary>
    public enum Objects
    {
        None = 0,
        Sun = 1,
        Mercury = 2,
        Venus = 3,
        Earth = 4,
        Mars = 5,
        Jupiter = 6,
        Saturn = 7,
        Uranus = 8,
        Neptune = 9,
    }

    public static float SIMULATION_SPEED = 1f;

    /// <summary>
    /// 365 days of 86400 s, with no leap day; the month below is 30 days, so twelve of them make
    /// 360 days, not a year.
    /// </summary>
    public const int SECONDS_IN_YEAR = 31536000;
    public const int SECONDS_IN_MONTH = 2592000;
    public const int SECONDS_IN_WEEK = 604800;
    public const int SECONDS_IN_DAY = 86400;

    /// <summary>Ellipse half-axes in scene units, tilt in degrees, periods in years and days.</summary>
    public static List<SolarObject> objects =
    [
        Row(Objects.None, 0, 0, 0, false, 1, 1, true),
        Row(Objects.Sun, 0, 0, 7.25f, false, 0, 26.5f, false),
        Row(Objects.Mercury, 10, 15, 2, false, 0.24f, 176, true),
        Row(Objects.Venus, 15, 20, 177, true, 0.61f, 242, true),
        Row(Objects.Earth, 20, 25, 23.5f, false, 1, 1, true),
        Row(Objects.Mars, 25, 30, 25, false, 1.88f, 1.01f, true),
        Row(Objects.Jupiter, 30, 35, 3, false, 11.86f, 0.41f, true),
        Row(Objects.Saturn, 35, 40, 26, false, 29.5f, 0.43f, true),
        Row(Objects.Uranus, 40, 45, 97, false, 84, 0.71f, true),
        Row(Objects.Neptune, 45, 50, 29.6f, false, 165, 0.66f, true),
    ];

    /// <summary>The first table row of <paramref name="selected"/>; null, with an error line, for a value without one.</summary>
    public static SolarObject? GetObjectData(Objects selected)
    {
        // Matches on type, not list position, so rows may be reordered. None has a row of its own
        // and does not return null.
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].type == selected)
                return objects[i];
        }
        Log.Error("No planet table row for " + selected);
        return null;
    }

    /// <summary>
    /// The seconds periods and realWorldSimulation stay at 0 and false. SolarObject.EvaluateAt
    /// reads the half-axes: Earth (20, 25) is at z = 25 for fraction 0 and x = -20 for 0.25.
    /// </summary>
    private static SolarObject Row(Objects type, float xAxis, float zAxis, float rotationAngle, bool isRotationClockwise,
        float orbitPeriodYears, float rotationPeriodDays, bool isMoving) => new()
    {
        type = type,
        xAxis = xAxis,
        zAxis = zAxis,
        rotationAngle = rotationAngle,
        isRotationClockwise = isRotationClockwise,
        orbitPeriodYears = orbitPeriodYears,
        rotationPeriodDays = rotationPeriodDays,
        drawOrbit = true,
        isMoving = isMoving,
        isRotating = true,
    };
}
