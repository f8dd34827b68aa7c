using Platform.Rendering;
using Platform.Scenes;
using Samples.Missions;

namespace Samples.Tests.Missions;

public class RecordControllerTests
{
    private const double Mu = RecordController.CentreMass;
    private const double A = RecordController.OrbitA;
    private const double E = RecordController.OrbitE;

    // The core's step: 1000 steps per internal orbit (2π in single precision), an internal time unit
    // of sqrt(100³ / 1000) world time.
    private static readonly double StepWorld = 6.2831854820251465 / 1000 * System.Math.Sqrt(A * A * A / Mu);

    // RK4's global position error over a span T grows as T/τ · (h/τ)⁴ in units of the orbit, with τ the
    // fastest time scale of the motion, r_p / v_p at periapsis (0.39 internal units for e = 0.4) and
    // h = 2π/1000, over the 1.58 internal units of the run: (6.28e-3 / 0.39)⁴ · (1.58 / 0.39) ≈ 2.7e-7 of a.
    private const double PositionTolerance = 3e-7 * A;

    /// <summary>Kepler's equation solved by Newton's method: the position at time t after periapsis, periapsis at <paramref name="argumentDeg"/>.</summary>
    private static Vector3d KeplerPosition(double argumentDeg, double t)
    {
        double n = System.Math.Sqrt(Mu / (A * A * A));
        double meanAnomaly = n * t;
        double ecc = meanAnomaly;
        for (int k = 0; k < 50; k++)
            ecc -= (ecc - E * System.Math.Sin(ecc) - meanAnomaly) / (1 - E * System.Math.Cos(ecc));
        double x = A * (System.Math.Cos(ecc) - E);
        double y = A * System.Math.Sqrt(1 - E * E) * System.Math.Sin(ecc);
        double w = argumentDeg * System.Math.PI / 180;
        return new Vector3d(x * System.Math.Cos(w) - y * System.Math.Sin(w), x * System.Math.Sin(w) + y * System.Math.Cos(w), 0);
    }

    private static (RecordController, Polyline[]) Rig(Scene scene, bool asJob, int lineCount = 3)
    {
        SceneObject o = scene.CreateObject("Recording");
        var lines = new Polyline[lineCount];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = scene.CreateObject("Line " + i.ToString(CultureInfo.InvariantCulture), o).Attach(new Polyline());
        return (o.Attach(new RecordController { asJob = asJob, lines = lines }), lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RecordsThreeBodiesAtHalfUnitsOnTheirKeplerEllipses(bool asJob)
    {
        using LogCapture log = Log.Capture();
        var scene = new Scene("record");
        (RecordController record, Polyline[] lines) = Rig(scene, asJob);
        using var player = new Player();
        player.LoadScene(scene);
        // A job is polled once a frame; frames here take no time, so the worker is given some. A loaded
        // machine can keep the worker waiting for seconds; only a hang reaches the guard.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!record.done && waited.Elapsed < TimeSpan.FromMinutes(2))
        {
            player.RunFrame(1.0 / 60);
            if (!record.done)
                Thread.Sleep(1);
        }

        Assert.True(record.done);
        Assert.Null(record.orx);
        Assert.Contains("Check output 300 ", log.Infos);
        Assert.Equal(100, record.recordedTimes.Length);
        for (int j = 0; j < 100; j++)
        {
            // Each point is taken at the first step end at or after 0, 0.5, … 49.5.
            Assert.InRange(record.recordedTimes[j], 0.5 * j - 1e-9, 0.5 * j + StepWorld + 1e-9);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.Equal(100, lines[i].PositionCount);
            for (int j = 0; j < 100; j++)
            {
                Vector3d expected = KeplerPosition(RecordController.PeriapsisArguments[i], record.recordedTimes[j]);
                Vector3d drawn = new(lines[i].GetPosition(j).X, lines[i].GetPosition(j).Y, lines[i].GetPosition(j).Z);
                // Single-precision points carry about 1e-5 of their 140 units besides the integration error.
                Assert.True((drawn - expected).Length() < PositionTolerance + 2e-5,
                    $"body {i} point {j}: {drawn} against {expected}");
            }
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ALineBeyondTheRecordedBodiesStaysEmpty()
    {
        var scene = new Scene("record");
        (RecordController record, Polyline[] lines) = Rig(scene, asJob: false, lineCount: 4);
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrame(1.0 / 60);
        Assert.True(record.done);
        Assert.Equal([100, 100, 100, 0], lines.Select(l => l.PositionCount));
    }

    [Theory]
    [InlineData(50, 0)]
    [InlineData(0, 100)]
    [InlineData(double.NaN, 100)]
    public void SettingsThatGiveNoRecordingAreRefused(double tEnd, int points)
    {
        using LogCapture log = Log.Capture();
        var scene = new Scene("record");
        (RecordController record, Polyline[] lines) = Rig(scene, asJob: false);
        record.t_end = tEnd;
        record.numPoints = points;
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(2, 1.0 / 60);
        Assert.Contains(log.Errors, e => e.Contains("nothing is recorded", StringComparison.Ordinal));
        Assert.Null(record.orx);
        Assert.All(lines, l => Assert.Equal(0, l.PositionCount));
    }
}
