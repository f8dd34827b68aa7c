using Platform.Collections;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Missions;

/// <summary>
/// A recording run on a core of its own: three massless bodies on one ellipse about a fixed centre,
/// their states at evenly spaced times recorded in one pass (at once, or as a worker job polled every
/// frame) and drawn as one line per body. The core is freed once the lines are drawn.
/// </summary>
public class RecordController : SceneComponent
{
    // The recorded system: a centre of this mass at the origin, the bodies on a = 100, e = 0.4.
    public const double CentreMass = 1000;
    public const double OrbitA = 100;
    public const double OrbitE = 0.4;
    /// <summary>The bodies' arguments of periapsis, degrees.</summary>
    public static readonly double[] PeriapsisArguments = [0, 90, 180];

    /// <summary>World time the run records up to.</summary>
    public double t_end = 50;
    /// <summary>Recorded times: k·t_end/numPoints for k = 0 … numPoints − 1.</summary>
    public int numPoints = 100;
    /// <summary>Record on a worker job instead of at start.</summary>
    public bool asJob;
    /// <summary>One line per recorded body (extra lines stay empty).</summary>
    public Polyline[] lines = [];
    public OrxCore? orx;
    public NativeArray<double>? timePoints;
    public NativeArray<int>? bodies;
    /// <summary>Not used: the core keeps the handle of its own job.</summary>
    public object? jobHandle;
    public bool done;
    /// <summary>The world time each line point was taken at: the first step end at or after its time point.</summary>
    public double[] recordedTimes = [];

    protected override void OnStart()
    {
        if (!(t_end > 0) || !double.IsFinite(t_end) || numPoints < 1)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "{0}: a recording needs a positive t_end and at least one point, not t_end={1} numPoints={2}; nothing is recorded",
                Owner.Name, t_end, numPoints));
            done = true;
            return;
        }
        orx = new OrxCore(Integrators.Type.RK4, VyrUnits.Units.DL, 100, 1000, 1000, 0);
        int centre = orx.BodyAdd(default, default, CentreMass, isFixed: true);
        var ids = new int[PeriapsisArguments.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var coe = new Orbital.COE();
            coe.EllipseInitDegrees(CentreMass, OrbitA, OrbitE, 0, PeriapsisArguments[i], 0, 0);
            ids[i] = orx.BodyAddInOrbitWithCOE(coe, centre, Propagator.GRAVITY, 0, false, 0);
        }
        timePoints = new NativeArray<double>(numPoints);
        double dt = t_end / numPoints;
        double t = 0;
        for (int k = 0; k < numPoints; k++)
        {
            timePoints[k] = t;
            t += dt;
        }
        bodies = new NativeArray<int>(ids);
        if (asJob)
        {
            orx.ScheduleRecordOutput(t_end, timePoints, bodies);
            return;
        }
        orx.EvolveNowRecordOutput(t_end, timePoints, bodies);
        Draw();
    }

    protected override void OnUpdate()
    {
        if (!asJob || done || orx == null)
            return;
        if (!orx.IsCompleted())
        {
            Log.Info("Waiting for job " + Clock.Elapsed.ToString(CultureInfo.InvariantCulture));
            return;
        }
        orx.Complete();
        Draw();
    }

    /// <summary>Point j of line i is body i at time point j, in world lengths used as scene coordinates; then the core goes.</summary>
    private void Draw()
    {
        OrxCore core = orx!;
        ReadOnlySpan<OrxBodyState> states = core.RecordedOutputOrxUnits().AsReadOnlySpan();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Check output {0} ", states.Length));
        int nb = core.NumRecordedBodies();
        double lengthFactor = core.OrxScaler().orxToWorldLen;
        int drawn = System.Math.Min(lines?.Length ?? 0, nb);
        for (int i = 0; i < drawn; i++)
        {
            Polyline? line = lines![i];
            if (line == null)
                continue;
            line.PositionCount = numPoints;
            for (int j = 0; j < numPoints && i + nb * j < states.Length; j++)
                line.SetPosition(j, (states[i + nb * j].r * lengthFactor).ToVector3());
        }
        ReadOnlySpan<double> times = core.RecordedTimesOrxUnits().AsReadOnlySpan();
        recordedTimes = new double[times.Length];
        for (int j = 0; j < times.Length; j++)
            recordedTimes[j] = times[j] * core.OrxScaler().orxToWorldTime;
        // The core took over both arrays and frees them with itself.
        core.Dispose();
        orx = null;
        timePoints = null;
        bodies = null;
        done = true;
    }

    /// <summary>A scheduled run still going is finished before its core is freed.</summary>
    protected override void OnDestroy()
    {
        if (orx == null)
            return;
        if (orx.IsRunning())
            orx.Complete();
        orx.Dispose();
        orx = null;
    }
}
