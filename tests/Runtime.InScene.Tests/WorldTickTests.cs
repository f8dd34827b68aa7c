using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.InScene;

namespace Runtime.InScene.Tests;

/// <summary>
/// World ticks split a frame's evolve at a fixed cadence of world time: a decision taken in a tick
/// happens at the same step, and so gives the same flight, whatever the frame time, the zoom and the
/// evolve mode.
/// </summary>
public class WorldTickTests
{
    // Steps of the core between two ticks, and the ticks compared.
    private const int StepsPerTick = 30;
    private const int TicksCompared = 400;

    /// <summary>
    /// A ship on the unit circle about a fixed unit mass; a tick every thirty steps records the step it
    /// falls on and the ship's state and, at the first tick past a quarter turn, speeds the ship up by
    /// a tenth (a decision on the state, as a guidance makes it).
    /// </summary>
    private static List<(double step, OrxBodyState state)> Fly(double frameTime, int zoom, ZelController.EvolveMode mode)
    {
        using var rig = new SceneRig();
        rig.Controller.orbitScale = 1;
        rig.Controller.orbitMass = 1;
        rig.Controller.evolveMode = mode;
        ZelBody ship = rig.Orbiter("Ship", rig.Centre(), 1);
        rig.Load();
        rig.Frames(1);
        var ticks = new List<(double, OrxBodyState)>();
        bool boosted = false;
        double t0 = rig.Core.TimeOrx(), dt = rig.Core.Dt();
        void Tick(ZelController c)
        {
            OrxCore core = c.OrxCore()!;
            Assert.False(core.IsRunning());
            var s = new OrxBodyState();
            Assert.True(core.StateById(ship.Id(), ref s, true));
            ticks.Add(((core.TimeOrx() - t0) / dt, s));
            if (!boosted && s.r.x < 0)
            {
                boosted = true;
                core.StateSetById(ship.Id(), new OrxBodyState(s.r, 1.1 * s.v, s.t), true, false, true);
            }
        }
        Assert.True(rig.Controller.WorldTickAdd(Tick, rig.Core.OrxScaler().ScaleTimeOrxToWorld(StepsPerTick * dt)));
        rig.Controller.timeZoom = zoom;
        while (ticks.Count < TicksCompared)
            rig.Player.RunFrame(frameTime);
        Assert.True(boosted);
        return ticks;
    }

    public static TheoryData<double, int, ZelController.EvolveMode> Frames()
    {
        var data = new TheoryData<double, int, ZelController.EvolveMode>();
        foreach (ZelController.EvolveMode mode in new[] { ZelController.EvolveMode.IMMEDIATE, ZelController.EvolveMode.IJOB_LATEUPDATE })
        {
            foreach (double frame in new[] { 1.0 / 240, 1.0 / 60, 0.05, 0.25 })
            {
                foreach (int zoom in new[] { 0, 5, 9 })
                    data.Add(frame, zoom, mode);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void TicksFallOnTheSameStepsWhateverTheFramesZoomAndMode(double frameTime, int zoom, ZelController.EvolveMode mode)
    {
        List<(double step, OrxBodyState state)> reference = Fly(1.0 / 60, 0, ZelController.EvolveMode.IMMEDIATE);
        List<(double step, OrxBodyState state)> ticks = Fly(frameTime, zoom, mode);
        for (int k = 0; k < TicksCompared; k++)
        {
            Assert.Equal((k + 1) * StepsPerTick, ticks[k].step, 1e-6);
            // The same steps and the same decision at the same step: the same flight to the last bit.
            Assert.Equal(reference[k].state.r, ticks[k].state.r);
            Assert.Equal(reference[k].state.v, ticks[k].state.v);
        }
    }

    /// <summary>A tick that stops itself runs no more; the others go on; a cadence shorter than a step ticks every step.</summary>
    [Fact]
    public void ATickMayStopItselfAndACadenceIsOneStepAtLeast()
    {
        using var rig = new SceneRig();
        rig.Controller.orbitScale = 1;
        rig.Controller.orbitMass = 1;
        rig.Orbiter("Ship", rig.Centre(), 1);
        rig.Load();
        rig.Frames(1);
        int once = 0, every = 0;
        ZelController.WorldTickCallback? stopping = null;
        stopping = c =>
        {
            once++;
            c.WorldTickRemove(stopping!);
        };
        Assert.True(rig.Controller.WorldTickAdd(stopping, 1e-9));
        Assert.True(rig.Controller.WorldTickAdd(_ => every++, 1e-9));
        long stepsBefore = (long)double.Round(rig.Core.TimeOrx() / rig.Core.Dt());
        rig.Frames(10);
        long steps = (long)double.Round(rig.Core.TimeOrx() / rig.Core.Dt()) - stepsBefore;
        Assert.Equal(1, once);
        Assert.False(rig.Controller.WorldTicks(stopping));
        Assert.Equal(steps, every);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void ACadenceThatIsNoPositiveTimeIsRefused(double cadence)
    {
        using var rig = new SceneRig();
        rig.Centre();
        rig.Load();
        using LogCapture cap = Log.Capture();
        Assert.False(rig.Controller.WorldTickAdd(_ => { }, cadence));
        Assert.Single(cap.Errors);
    }
}
