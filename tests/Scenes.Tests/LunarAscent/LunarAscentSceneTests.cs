/*
 * Flies the lunar ascent scene headless and checks where its one-stage and two-stage modules wait,
 * climb and end up. Each test gets a freshly built scene from Loaded, then advances it with Run,
 * which feeds the demo's scripted input for a frame before stepping the player. Results are read
 * back from the orbit core through State, from the status texts and from the captured log. The
 * script is keyed by frame number, so successive Run calls in a test must continue the count where
 * the last one stopped.
 */
using Platform.Numerics;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.InScene;
using Samples.LunarAscent;
using Scenes.LunarAscent;

namespace Scenes.Tests.LunarAscent;

public class LunarAscentSceneTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The caller owns the returned player and must dispose it, which the tests do with a using
    /// block around everything that touches the scene.
    /// </summary>
    private static (Player player, Scene scene, AscentRocket one, AscentRocketTwoStage two) Loaded()
    {
        Scene scene = LunarAscentDemo.Build();
        var player = new Player();
        player.LoadScene(scene);
        return (player, scene, scene.FindFirst<AscentRocket>()!, scene.FindFirst<AscentRocketTwoStage>()!);
    }

    /// <summary>
    /// Plays script frames from up to, but not including, from + frames. Run(player, 55) followed
    /// by Run(player, 125, 55) plays 0 to 54 and then 55 to 179, with no scripted frame repeated or
    /// skipped.
    /// </summary>
    private static void Run(Player player, int frames, int from = 0)
    {
        for (int f = from; f < from + frames; f++)
        {
            LunarAscentDemo.PlayForBatchRun(f, player.Input);
            player.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Reads the module's state from the core by body id, so the checks use double precision values
    /// rather than the drawn position. The lookup's result is asserted, otherwise a failed one
    /// could pass for a state of zeros.
    /// </summary>
    private static OrxBodyState State(LunarAscentVehicle v)
    {
        var s = new OrxBodyState();
        Assert.True(v.zelController!.OrxCore()!.StateById(v.lunarModule!.Id(), ref s, false));
        return s;
    }

    /// <summary>The smallest distance from a point to the segments of a line.</summary>
    private static float DistanceToLine(System.Numerics.Vector3 p, ReadOnlySpan<System.Numerics.Vector3> line)
    {
        // Stays at this value when the line has fewer than two points, so a line without segments
        // fails a distance check instead of passing it.
        float best = float.MaxValue;
        for (int k = 0; k + 1 < line.Length; k++)
        {
            System.Numerics.Vector3 d = line[k + 1] - line[k];
            // The projection of p on the segment, clamped to its ends. For p = (1, 1, 0) and a
            // segment from the origin to (4, 0, 0), t = 4 / 16 = 0.25, the nearest point is (1, 0,
            // 0) and the distance is 1.
            float t = float.Clamp(System.Numerics.Vector3.Dot(p - line[k], d) / d.LengthSquared(), 0f, 1f);
            best = float.Min(best, System.Numerics.Vector3.Distance(p, line[k] + t * d));
        }
        return best;
    }

    /// <summary>
    /// In flight, each module's orbit, a needle of an ellipse (e ≈ 0.9994) whose tip is a few
    /// kilometres up, is drawn through the module: within 50 m, seen from a camera a few kilometres
    /// off. Spaced evenly in true anomaly its chords passed kilometres beside the modules.
    /// </summary>
    [Fact]
    public void EachModulesOrbitLineRunsThroughTheModuleInFlight()
    {
        (Player player, Scene _, AscentRocket one, AscentRocketTwoStage two) = Loaded();
        using (player)
        {
            Run(player, 100);
            int checks = 0;
            for (int f = 100; f < 180; f++)
            {
                // One frame at a time, because line and module both move and have to be compared
                // within the same frame.
                Run(player, 1, f);
                foreach (LunarAscentVehicle v in new LunarAscentVehicle[] { one, two })
                {
                    Platform.Rendering.Polyline line = v.lmDisplayOrbit!.lineR!;
                    if (line.PositionCount == 0)
                        continue;
                    checks++;
                    // Positions are in kilometres, so the limit of 0.05 below is the 50 m of the
                    // summary.
                    float off = DistanceToLine(v.lunarModule!.Owner.Position, line.Positions);
                    Assert.True(off < 0.05f, v.lunarModule.Name + " is " + off.ToString("G3", CultureInfo.InvariantCulture) + " km off its line");
                }
            }
            // Frames with an empty line are skipped above, so this keeps the test from passing on
            // nothing: 80 frames of two modules give at most 160 checks, and more than half must
            // have had a line.
            Assert.True(checks > 80, "the lines were drawn in " + checks.ToString(CultureInfo.InvariantCulture) + " checks");
        }
    }

    [Fact]
    public void BothModulesWaitOnTheSurfaceSideBySideUntilSpace()
    {
        (Player player, Scene scene, AscentRocket one, AscentRocketTwoStage two) = Loaded();
        using (player)
        {
            using LogCapture cap = Log.Capture();
            // Steps the player directly, without the batch script, so no launch key is pressed and
            // both modules must still be held on the ground.
            player.RunFrames(30, Frame);
            Assert.Empty(cap.Errors);
            OrxCore core = one.zelController!.OrxCore()!;
            foreach (LunarAscentVehicle v in new LunarAscentVehicle[] { one, two })
            {
                Assert.Equal(OrxCore.BodyType.FIXED, core.BodiesGetAll().bodyType[v.lunarModule!.Id()]);
                Assert.Equal(LunarAscentDemo.MoonRadius, State(v).r.Length(), 1e-9);
                Assert.StartsWith("waiting on the surface", v.statusText!.Text);
            }
            Assert.Equal(1.5, Vector3d.Distance(State(one).r, State(two).r), 1e-3);
            Assert.Equal(AscentRocket.SteeringMode.PITCH_TABLE, one.steeringMode);
        }
    }

    [Fact]
    public void TheBatchRunLaunchesBothAndTiltsTheTwoStageModule()
    {
        (Player player, Scene scene, AscentRocket one, AscentRocketTwoStage two) = Loaded();
        using (player)
        {
            using LogCapture cap = Log.Capture();
            Run(player, 55);
            // Five presses of A, 2° each, from straight up; then five of S back up.
            Assert.Contains("\n pitch=80\n", two.statusText!.Text);
            // Ends at 180 frames in all, by which time the script has launched both modules and
            // brought the pitch back.
            Run(player, 125, 55);
            Assert.Contains("\n pitch=90\n", two.statusText!.Text);
            Assert.Empty(cap.Errors);
            OrxCore core = one.zelController!.OrxCore()!;
            foreach (LunarAscentVehicle v in new LunarAscentVehicle[] { one, two })
            {
                Assert.Equal(OrxCore.BodyType.MASSLESS_G, core.BodiesGetAll().bodyType[v.lunarModule!.Id()]);
                Assert.True(State(v).r.Length() > LunarAscentDemo.MoonRadius + 1, v.Owner.Name + " did not climb");
                Assert.StartsWith("v_r=", v.statusText!.Text);
                Assert.Contains("\nApolune=", v.statusText.Text);
                Assert.True(v.lmDisplayOrbit!.DisplayEnabled());
            }
        }
    }

    /// <summary>
    /// The whole batch run: short of orbit, the two-stage module falls back and stops on the surface a
    /// few kilometres east of its pad, and says it crashed; the one-stage module is in its orbit; the
    /// frames from the steady one on allocate nothing.
    /// </summary>
    [Fact]
    public void TheBatchRunEndsWithTheTwoStageModuleStoppedOnTheSurface()
    {
        (Player player, Scene scene, AscentRocket one, AscentRocketTwoStage two) = Loaded();
        using (player)
        {
            using LogCapture cap = Log.Capture();
            Run(player, 1);
            // The pad position has to be read now, before the flight, as the landing distance
            // below is measured from it.
            OrxBodyState pad = State(two);
            Run(player, LunarAscentDemo.SteadyFrom - 1, 1);
            // Counting starts only after the frames before SteadyFrom have run, so their
            // allocations are left out. The count is read straight after the measured run, before
            // the checks below build strings of their own.
            ThreadAllocation allocation = ThreadAllocation.Start();
            Run(player, LunarAscentDemo.BatchFrames - LunarAscentDemo.SteadyFrom, LunarAscentDemo.SteadyFrom);
            Assert.Equal(0, allocation.Bytes);
            Assert.Empty(cap.Errors);

            OrxCore core = two.zelController!.OrxCore()!;
            Assert.Equal(OrxCore.BodyType.FIXED, core.BodiesGetAll().bodyType[two.lunarModule!.Id()]);
            OrxBodyState down = State(two);
            Assert.Equal(LunarAscentDemo.MoonRadius, down.r.Length(), 1e-9);
            // A straight-line distance in kilometres: the lower bound shows that the module really
            // flew, the upper that it fell short.
            Assert.InRange(Vector3d.Distance(pad.r, down.r), 1, 8);
            Assert.Matches(@"\nCrashed at 10\d\d\.\d m/s$", two.statusText!.Text);
            Assert.Contains("\n h=0\n", two.statusText.Text);
            // Exactly one such line, although frames go on running after the crash: it must be
            // reported once, not on every frame.
            Assert.Single(cap.Infos, l => l.StartsWith("Two-stage module: Crashed at ", StringComparison.Ordinal));

            OrxBodyState s = State(one);
            Orbital.COE coe = Orbital.RVtoCOE(s.r, s.v, LunarAscentDemo.MoonMu, 1e-6);
            // A periapsis above the surface means the whole ellipse clears the Moon, which height
            // at a single moment would not show.
            Assert.InRange(coe.ApoPeri().periapsis, LunarAscentDemo.MoonRadius + 10, LunarAscentDemo.MoonRadius + 150);
        }
    }

    [Fact]
    public void TheOneStageModuleFliesItsPitchTableIntoALowOrbitAndFramesAllocateNothing()
    {
        (Player player, Scene scene, AscentRocket one, AscentRocketTwoStage two) = Loaded();
        using (player)
        {
            using LogCapture cap = Log.Capture();
            Run(player, 200);
            // Between the two-stage module's staging and its last stage running dry, nothing happens but flight.
            ThreadAllocation allocation = ThreadAllocation.Start();
            Run(player, 120, 200);
            Assert.Equal(0, allocation.Bytes);
            // The whole burn: 450 world seconds at 20 a second.
            Run(player, 24 * 60, 320);
            // The 1440 frames just run are 24 s of game time, or 480 world seconds, more than the
            // 450 of the burn. The engine is therefore out, and the elements computed from r and v
            // describe the final orbit.
            OrxBodyState s = State(one);
            Orbital.COE coe = Orbital.RVtoCOE(s.r, s.v, LunarAscentDemo.MoonMu, 1e-6);
            (double apolune, double perilune) = coe.ApoPeri();
            Assert.True(coe.e < 0.05, "e=" + coe.e);
            // Together with the next check this puts the whole orbit between 10 and 150 km above
            // the surface.
            Assert.InRange(perilune, LunarAscentDemo.MoonRadius + 10, apolune);
            Assert.InRange(apolune, perilune, LunarAscentDemo.MoonRadius + 150);
            Assert.Contains("\nFuel = 0", one.statusText!.Text);
            Assert.Empty(cap.Errors);
        }
    }
}
