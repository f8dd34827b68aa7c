using System.Collections;
using System.Numerics;
using Platform.Logging;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.Shared;

namespace Scenes.SolarSystem;

/// <summary>
/// Moves a planet along its ellipse about the scene origin and spins it about its tilted axis, from
/// the planet table and the chosen speeds. A picture of the solar system, not a simulation.
/// </summary>
public sealed class OrbitMotion : SceneComponent
{
    public enum SpeedOptions
    {
        Normal = 0,
        DayPerSecond = 1,
        WeekPerSecond = 2,
        MonthPerSecond = 3,
        YearPerSecond = 4,
    }

    public SolarObject solarObject = new();
    public OrbitRenderer orbitRenderer = new();

    /// <summary>
    /// Position on the ellipse as a fraction of one orbit, in [0, 1). Double precision: at real-world
    /// speed a frame advances it by about 5e-10, which a single would round away past 0.009.
    /// </summary>
    public double orbitProgress;

    /// <summary>Motion and spin run only while set.</summary>
    public bool isActive = true;

    public SpeedOptions movementSpeed;
    public SpeedOptions rotationSpeed;

    private Vector3 rotationDirection;
    private float simulationSpeedMovementValue = 1f;
    private float simulationSpeedRotationValue = 1f;

    /// <summary>Seconds of frame time per second of the option.</summary>
    public static float SpeedFactor(SpeedOptions option) => option switch
    {
        SpeedOptions.Normal => 1f,
        SpeedOptions.DayPerSecond => Constants.SECONDS_IN_DAY,
        SpeedOptions.WeekPerSecond => Constants.SECONDS_IN_WEEK,
        SpeedOptions.MonthPerSecond => Constants.SECONDS_IN_MONTH,
        SpeedOptions.YearPerSecond => Constants.SECONDS_IN_YEAR,
        _ => UnknownSpeed(option),
    };

    /// <summary>The spin axis in the planet's own frame (zero until the settings check sets it).</summary>
    public Vector3 RotationDirection => rotationDirection;

    public float MovementSpeedValue => simulationSpeedMovementValue;

    public float RotationSpeedValue => simulationSpeedRotationValue;

    protected override void OnSettingsEdited()
    {
        if (solarObject.type != Constants.Objects.None)
            CopyTableRow();
        if (solarObject.realWorldSimulation)
        {
            solarObject.orbitPeriodSeconds = solarObject.orbitPeriodYears * Constants.SECONDS_IN_YEAR;
            solarObject.rotationPeriodSeconds = solarObject.rotationPeriodDays * Constants.SECONDS_IN_DAY;
            simulationSpeedMovementValue = SpeedFactor(movementSpeed);
            simulationSpeedRotationValue = SpeedFactor(rotationSpeed);
        }
        Owner.LocalRotation = Rotations.Euler(solarObject.rotationAngle, 0f, 0f);
        rotationDirection = solarObject.isRotationClockwise ? Vector3.UnitY : -Vector3.UnitY;
        PlaceOnOrbit();
        CheckPeriods();

        Polyline? line = Owner.Get<Polyline>();
        if (line == null)
            return;
        line.Enabled = solarObject.drawOrbit;
        if (solarObject.drawOrbit)
            orbitRenderer.CalculateEllipse(solarObject, line);
    }

    protected override void OnStart()
    {
        StartRoutine(Movement());
        StartRoutine(Rotation());
    }

    private IEnumerator Movement()
    {
        while (true)
        {
            if (isActive && solarObject.isMoving && solarObject.orbitPeriodSeconds > 0f)
            {
                double advance = (double)Clock.FrameTime * simulationSpeedMovementValue / solarObject.orbitPeriodSeconds;
                orbitProgress = (orbitProgress + advance) % 1.0;
                if (orbitProgress < 0.0)
                    orbitProgress += 1.0;
                PlaceOnOrbit();
            }
            yield return null;
        }
    }

    private IEnumerator Rotation()
    {
        while (true)
        {
            if (isActive && solarObject.isRotating && solarObject.rotationPeriodSeconds > 0f)
            {
                float degrees = 360f / solarObject.rotationPeriodSeconds * Clock.FrameTime * simulationSpeedRotationValue;
                Owner.RotateLocal(Rotations.AngleAxis(degrees, rotationDirection));
            }
            yield return null;
        }
    }

    private void PlaceOnOrbit() => Owner.LocalPosition = solarObject.EvaluateAt(orbitProgress);

    private void CopyTableRow()
    {
        SolarObject? row = Constants.GetObjectData(solarObject.type);
        if (row == null)
            return;
        solarObject.xAxis = row.xAxis;
        solarObject.zAxis = row.zAxis;
        solarObject.orbitPeriodYears = row.orbitPeriodYears;
        solarObject.rotationPeriodDays = row.rotationPeriodDays;
        solarObject.rotationAngle = row.rotationAngle;
        solarObject.isRotationClockwise = row.isRotationClockwise;
        solarObject.isMoving = row.isMoving;
        solarObject.isRotating = row.isRotating;
        // The table's numbers taken as seconds; the real-world switch turns them into years and days.
        solarObject.orbitPeriodSeconds = row.orbitPeriodYears;
        solarObject.rotationPeriodSeconds = row.rotationPeriodDays;
    }

    /// <summary>A motion that runs needs a positive period; without one it stays where it is.</summary>
    private void CheckPeriods()
    {
        if (solarObject.isMoving && !(solarObject.orbitPeriodSeconds > 0f))
            Log.Error(this + ": the orbit period must be positive while the planet moves; it stays in place");
        if (solarObject.isRotating && !(solarObject.rotationPeriodSeconds > 0f))
            Log.Error(this + ": the rotation period must be positive while the planet spins; it does not spin");
    }

    private static float UnknownSpeed(SpeedOptions option)
    {
        Log.Error("Unknown speed option " + option + "; normal speed is used");
        return 1f;
    }
}
