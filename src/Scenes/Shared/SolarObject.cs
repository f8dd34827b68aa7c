using System.Numerics;

namespace Scenes.Shared;

/// <summary>One body of the solar-system scene: its ellipse, tilt, periods and which motions run.</summary>
[Serializable]
public sealed class SolarObject
{
    public Constants.Objects type;
    public float xAxis;
    public float zAxis;
    public float orbitPeriodSeconds;
    public float rotationPeriodSeconds;
    public float rotationAngle;
    public bool isRotationClockwise;
    public bool realWorldSimulation;
    public float orbitPeriodYears = 1f;
    public float rotationPeriodDays = 1f;
    public bool drawOrbit = true;
    public bool isMoving = true;
    public bool isRotating = true;

    /// <summary>The point of the ellipse at orbit fraction <paramref name="t"/>.</summary>
    public Vector3 Evaluate(float t) => EvaluateAt(t);

    /// <summary>
    /// The same point for a fraction in double precision: the angle is formed before rounding to the
    /// scene's single precision, so a slow orbit still moves between frames.
    /// </summary>
    internal Vector3 EvaluateAt(double t)
    {
        double angle = -2.0 * Math.PI * t;
        return new Vector3((float)(xAxis * Math.Sin(angle)), 0f, (float)(zAxis * Math.Cos(angle)));
    }
}
