/*
 * Checks the booster force one evaluation at a time, outside the integrators. A helper allocates a
 * block, switches it on and fills its stages; BoosterRig copies that block between neighbour
 * records, evaluates it, and the tests read back the status, the acceleration and the changed
 * block. Fuel, active stage and table cursor live in the rig's copy and carry over between
 * evaluations, so the order of calls within a test matters. Literal indices follow the layout: a
 * header at 0, three records per stage, then the steering record at 3 * stages + 1.
 */
using Runtime.Core.ExternalAcceleration;
using static Runtime.Core.ExternalAcceleration.Booster;

namespace Runtime.Core.Tests.ExternalAcceleration;

/// <summary>The booster force: fuel, staging, statuses and the steering laws.</summary>
public class BoosterForceTests
{
    /// <summary>
    /// Serves as an absolute tolerance for fuel and unit vectors, and is multiplied by the expected
    /// size where the error has to be relative.
    /// </summary>
    private const double Rounding = 1e-15;
    private static readonly Vector3d Up = new(1, 0, 0);

    /// <summary>
    /// Changes the block in place and hands the same array back, so an allocation can be wrapped in
    /// one expression; a failed allocation (null) stops the test here.
    /// </summary>
    private static Vector3d[] Enabled(Vector3d[]? block)
    {
        Assert.NotNull(block);
        EnabledSet(block, true);
        AutoStageSet(block, true);
        return block;
    }

    /// <summary>
    /// StageSetup numbers stages from 1, while FuelReadout and the active stage in the header count
    /// from 0. With thrust 10 and rate 1, burn time equals the fuel figure: 2, 1 and 1.
    /// </summary>
    private static Vector3d[] ThreeStages()
    {
        Vector3d[] b = Enabled(ManualVecAlloc(Up, 3));
        Assert.True(StageSetup(b, 1, 30, 2, 10, 1, 1));
        Assert.True(StageSetup(b, 2, 12, 1, 10, 1, 1));
        Assert.True(StageSetup(b, 3, 5, 1, 10, 1, 1));
        return b;
    }

    [Fact]
    public void ThreeStagesSwitchTwiceThenRunDryOnce()
    {
        // dt = 1/4: the stages hold 8, 4 and 4 evaluations of fuel.
        using var rig = new BoosterRig(ThreeStages());
        var statuses = new List<int>();
        var words = new List<double>();
        // Evaluation i lands at list index i - 1. Stage 0 burns 0.25 per call, so its 2 units are
        // gone after call 8, index 7; the next two follow at 11 and 15.
        for (int i = 1; i <= 20; i++)
        {
            (int status, Vector3d a) = rig.Evaluate(i * 0.25, 0.25);
            statuses.Add(status);
            words.Add(rig.Block[0].x);
            // Call 16 burns the last fuel and still pushes, so zero thrust is only expected from
            // call 17 on.
            if (i > 16)
                Assert.Equal(Vector3d.Zero, a);
        }
        int[] expected = new int[20];
        expected[7] = STATUS_STAGED;
        expected[11] = STATUS_STAGED;
        expected[15] = STATUS_FUEL_OUT;
        Assert.Equal(expected, statuses);
        // The header's x packs stage count and active stage as count * 256 + active: 3 * 256 + 0 =
        // 768, then 769 and 770. It stays at 770 after burn-out because there is no fourth stage
        // to move to.
        Assert.Equal(768, words[6]);
        Assert.Equal(769, words[7]);
        Assert.Equal(770, words[11]);
        Assert.Equal(770, words[19]);
        Vector3d h = rig.Block[0];
        Assert.Equal(AUTO_STAGE, (int)h.y);
        Assert.Equal(FUEL_OUT, (int)h.z);
        Assert.Equal(0, FuelReadout(rig.Block, -1));
        Assert.Equal(new[] { 0.0, 0.0, 0.0 }, new[] { FuelReadout(rig.Block, 0), FuelReadout(rig.Block, 1), FuelReadout(rig.Block, 2) });
        rig.AssertNeighboursUntouched();
    }

    [Theory]
    // dry, fuel, rate, thrust, throttle, dt -> fuel left, acceleration, status (two stages, stage 0 active)
    [InlineData(10.0, 5.0, 1.0, 100.0, 1.0, 1.0, 4.0, 100.0 / 14, 0)]
    [InlineData(10.0, 5.0, 1.0, 100.0, 0.5, 1.0, 4.5, 50.0 / 14.5, 0)]
    [InlineData(10.0, 5.0, 2.0, 100.0, 1.0, 0.25, 4.5, 100.0 / 14.5, 0)]
    // Throttle 0 burns nothing and pushes nothing.
    [InlineData(10.0, 5.0, 1.0, 100.0, 0.0, 1.0, 5.0, 0.0, 0)]
    // The evaluation that empties a stage still pushes with its thrust over its dry mass.
    [InlineData(10.0, 0.5, 1.0, 100.0, 1.0, 1.0, 0.0, 10.0, STATUS_STAGED)]
    // An empty stage hands over at the next evaluation even at throttle 0.
    [InlineData(10.0, 0.0, 1.0, 100.0, 0.0, 1.0, 0.0, 0.0, STATUS_STAGED)]
    public void RocketEquation(double dry, double fuel, double rate, double thrust, double throttle, double dt,
        double fuelLeft, double accel, int status)
    {
        // The direction has length 2 and the position passed below is arbitrary; neither may show
        // up in the result, which is thrust over mass along z.
        Vector3d[] b = Enabled(ManualVecAlloc(new Vector3d(0, 0, 2), 2));
        StageSetup(b, 1, dry, fuel, thrust, throttle, rate);
        // The second stage's 10 units of mass are not added to the first stage's: the first case
        // expects 100 / 14, dry 10 plus 4 left, and not 100 / 24. A stage's dry figure therefore
        // has to include whatever it carries.
        StageSetup(b, 2, 5, 5, 50, 1, 1);
        using var rig = new BoosterRig(b);
        (int s, Vector3d a) = rig.Evaluate(0, dt, new Vector3d(7, 8, 9));
        Assert.Equal(status, s);
        // Fuel stops at zero: in the fifth case a full burn would take 1.0 from 0.5, yet 0 is left
        // and the thrust is not scaled down, giving 100 / 10.
        Assert.Equal(fuelLeft, rig.Block[1].y, Rounding);
        Assert.Equal(0, a.x + a.y);
        // The tolerance is relative, so the cases expecting no thrust require exactly 0.
        Assert.Equal(accel, a.z, Rounding * accel);
        Assert.Equal(status == STATUS_STAGED ? 513 : 512, rig.Block[0].x);
        // The next stage is untouched until it burns.
        Assert.Equal(5, rig.Block[4].y);
    }

    [Fact]
    public void DisabledOrUnknownLawDoesNothingAndBurnsNothing()
    {
        // The three variants are clones of one fuelled block, so a single changed setting is what
        // stops each of them.
        Vector3d[] b = ThreeStages();
        Vector3d[] off = (Vector3d[])b.Clone();
        EnabledSet(off, false);
        Vector3d[] unused = (Vector3d[])b.Clone();
        // Record 10 is the steering record of a three-stage block: 1 header + 3 * 3 stage records.
        // Its x selects the law.
        unused[10].x = (int)Steering.UNUSED;
        Vector3d[] noTable = (Vector3d[])b.Clone();
        // The block was allocated for a fixed direction, so it has no table rows behind the
        // steering record for this law to read.
        noTable[10].x = (int)Steering.PITCH_TABLE;
        foreach (Vector3d[] block in new[] { off, unused, noTable })
        {
            using var rig = new BoosterRig(block);
            Assert.Equal((0, Vector3d.Zero), rig.Evaluate(1, 0.25));
            // The rig works on its own copy, so comparing with the array passed in shows that no
            // fuel, stage or steering value was written.
            Assert.Equal(block, rig.Block);
        }
    }

    [Fact]
    public void ManualVecThrustsAlongItsDirectionWhereverTheRocketIs()
    {
        var dir = Vector3d.Normalize(new Vector3d(1, -2, 2));
        Vector3d[] b = Enabled(ManualVecAlloc(3 * dir, 1));
        StageSetup(b, 1, 10, 10, 20, 1, 0.001);
        using var rig = new BoosterRig(b);
        foreach (Vector3d r in new[] { new Vector3d(6371, 0, 0), new Vector3d(0, 0, -1), default })
        {
            (_, Vector3d a) = rig.Evaluate(0, 1, r);
            // Only the direction is checked, by comparing with dir scaled to the length found;
            // that length grows slightly from call to call as fuel burns.
            Vectors.Near(a.Length() * dir, a, Rounding * a.Length());
        }
    }

    /// <summary>
    /// Mass 9 + 1 under thrust 10 gives an acceleration of 1, and the tiny rate keeps it there, so
    /// tests can look at direction alone. The plane passes through the origin with normal +z, given
    /// with length 4 to show that it need not be a unit vector.
    /// </summary>
    private static Vector3d[] PitchBlock(Vector3d[]? block)
    {
        Vector3d[] b = Enabled(block);
        StageSetup(b, 1, 9, 1, 10, 1, 1e-12);
        Assert.True(SteeringPlaneSet(b, default, new Vector3d(0, 0, 4)));
        return b;
    }

    [Theory]
    // pitch pi/2 thrusts straight up from the centre; 0 horizontally along N x u.
    [InlineData(double.Pi / 2, 1.0, 0.0)]
    [InlineData(0.0, 0.0, 1.0)]
    [InlineData(0.5, 0.479425538604203, 0.8775825618903728)]
    public void PitchSteeringTurnsFromTheVerticalIntoThePlane(double pitch, double up, double along)
    {
        using var rig = new BoosterRig(PitchBlock(ManualPitchAlloc(pitch, 1)));
        // Rocket on +x of the centre, normal +z: vertical +x, horizontal z x x = +y.
        (_, Vector3d a) = rig.Evaluate(0, 1, new Vector3d(3, 0, 0));
        Vectors.Near(new Vector3d(up, along, 0), a / a.Length(), 1e-15);
        Assert.Equal(1.0, a.Length(), 11);
    }

    [Theory]
    // theta0 = 30 degrees, steering from t = 2 to t = 6.
    [InlineData(2.0, 6.0, 2.0, 30.0)]
    [InlineData(2.0, 6.0, 6.0, 0.0)]
    [InlineData(2.0, 6.0, 9.0, 0.0)]
    [InlineData(2.0, 6.0, 4.0, 16.102113751986014)]
    [InlineData(2.0, 6.0, 1.0, 35.81752564444358)]
    // No span (both times 0 as allocated) or a negative one holds the start pitch.
    [InlineData(0.0, 0.0, 0.0, 30.0)]
    [InlineData(0.0, 0.0, 5.0, 30.0)]
    [InlineData(6.0, 2.0, 4.0, 30.0)]
    public void LinearTangentPitch(double tStart, double tEnd, double t, double pitchDeg)
    {
        // The start pitch is given in degrees here, whereas ManualPitchAlloc and PitchReadback use
        // radians. The tangent falls linearly to 0 at the end time: at t = 4, tan 30° * 0.5 gives
        // 16.10°. Before the start the line is extended, so t = 1 gives tan 30° * 1.25, or 35.82°;
        // after the end the pitch stays 0.
        Vector3d[] b = PitchBlock(LinearTangentECAlloc(30, 1));
        SteeringTimesSet(b, tStart, tEnd);
        using var rig = new BoosterRig(b);
        (_, Vector3d a) = rig.Evaluate(t, 1e-3, new Vector3d(3, 0, 0));
        // The evaluation stores the pitch it used in the block, so this has to be read afterwards.
        double pitch = PitchReadback(rig.Block);
        Assert.Equal(pitchDeg * double.Pi / 180, pitch, 1e-14);
        Vectors.Near(new Vector3d(double.Sin(pitch), double.Cos(pitch), 0), a / a.Length(), 1e-15);
    }

    [Fact]
    public void SteeringWithoutAPlaneKeepsTheLastValidDirection()
    {
        // PitchBlock is not used because it would set a plane, and the first evaluation needs the
        // normal still at zero.
        Vector3d[] b = Enabled(ManualPitchAlloc(0.4, 1));
        StageSetup(b, 1, 9, 1, 10, 1, 1e-12);
        using var rig = new BoosterRig(b);
        var r = new Vector3d(0, 3, 0);

        // No plane yet (zero normal): no direction in the plane exists, so the thrust stays vertical.
        (_, Vector3d a) = rig.Evaluate(0, 1, r);
        Assert.False(a.HasNaN());
        Vectors.Near(new Vector3d(0, 1, 0), a / a.Length(), Rounding);

        rig.Edit(block => SteeringPlaneSet(block, default, new Vector3d(0, 0, 1)));
        (_, a) = rig.Evaluate(1, 1, r);
        Vector3d valid = a / a.Length();
        // With the rocket on +y and the normal +z, the horizontal is z x y = -x, hence the
        // negative cosine.
        Vectors.Near(new Vector3d(-double.Cos(0.4), double.Sin(0.4), 0), valid, Rounding);

        // Normal along the vertical, then the rocket at the centre: the last valid direction holds.
        rig.Edit(block => SteeringPlaneSet(block, default, new Vector3d(0, 5, 0)));
        (_, a) = rig.Evaluate(2, 1, r);
        Vectors.Near(valid, a / a.Length(), Rounding);
        // Putting the centre at the rocket's own position leaves no vertical to measure the pitch
        // from.
        rig.Edit(block => SteeringPlaneSet(block, r, new Vector3d(0, 0, 1)));
        (_, a) = rig.Evaluate(3, 1, r);
        Vectors.Near(valid, a / a.Length(), Rounding);
    }

    /// <summary>
    /// Rows hold time after the steering start, then pitch in radians. The z column is left at 0
    /// because the block uses it for bookkeeping: row count in row 0, cursor in row 1, latest pitch
    /// in row 2.
    /// </summary>
    private static readonly Vector3d[] Table =
    [
        new(0, 80 * double.Pi / 180, 0),
        new(10, 60 * double.Pi / 180, 0),
        new(20, 30 * double.Pi / 180, 0),
        new(30, 10 * double.Pi / 180, 0),
    ];

    [Fact]
    public void PitchTableCursorOnlyMovesForwardAndStopsAtTheLastRow()
    {
        // The block is neither enabled nor given stages, since PitchFromTable is called directly
        // and works from the array and the steering record's index.
        Vector3d[] b = PitchTableAlloc(Table, 2)!;
        SteeringTimesSet(b, 100, 200);
        using var rig = new BoosterRig(b);
        // An index into the whole array, so the rig's offset is included: 2 + 3 * 2 + 1 = 9.
        int sb = BoosterRig.Base + 3 * 2 + 1;
        int row0 = sb + PTABLE;
        (double t, double pitchDeg, int cursor)[] walk =
        [
            (95, 80, 1),     // before the first row
            (105, 70, 1),
            (110, 60, 1),    // exactly on row 1
            (115, 45, 2),
            (125, 20, 3),
            (130, 10, 3),
            (140, 10, 3),    // used up: the last row's pitch
            (105, 30, 3),    // time going back: the cursor does not
        ];
        // The steps share one cursor, the index of the row that ends the current segment, so their
        // order matters. Time 115 is offset 15, halfway from 60° to 30°, giving 45°. In the last
        // step the cursor stays at 3, so the pitch is held at that segment's first row, 30°, and
        // not the 70° found earlier for the same time.
        foreach ((double t, double pitchDeg, int cursor) in walk)
        {
            double pitch = PitchFromTable(rig.Data, t, sb);
            Assert.Equal(pitchDeg * double.Pi / 180, pitch, 1e-15);
            Assert.Equal(cursor, rig.Data[row0 + 1].z);
            Assert.Equal(pitch, rig.Data[row0 + 2].z);
            Assert.Equal(4, rig.Data[row0].z);
        }
        // The rows' times and pitches are never written.
        for (int i = 0; i < Table.Length; i++)
            Assert.Equal((Table[i].x, Table[i].y), (rig.Data[row0 + i].x, rig.Data[row0 + i].y));
        rig.AssertNeighboursUntouched();
    }

    [Fact]
    public void PitchTableDrivesTheThrust()
    {
        Vector3d[] b = PitchBlock(PitchTableAlloc(Table, 1));
        SteeringTimesSet(b, 100, 200);
        using var rig = new BoosterRig(b);
        (_, Vector3d a) = rig.Evaluate(115, 1e-3, new Vector3d(3, 0, 0));
        double pitch = 45 * double.Pi / 180;
        // Offset 15 lies midway between the 60° and 30° rows; one evaluation has to move the
        // cursor past row 1 to get there.
        Assert.Equal(pitch, PitchReadback(rig.Block), 1e-15);
        Vectors.Near(new Vector3d(double.Sin(pitch), double.Cos(pitch), 0), a / a.Length(), 1e-15);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)] // more rows than the block holds
    public void MalformedTableGivesNoPitchAndBurnsNothing(int rows)
    {
        Vector3d[] b = PitchBlock(PitchTableAlloc(Table, 1));
        // Overwrites the row count kept in the first row's z; 4 is the steering record's index in
        // a one-stage block. A count of 5 would run past the block into the neighbour record.
        b[4 + PTABLE].z = rows;
        using var rig = new BoosterRig(b);
        Assert.Equal((0, Vector3d.Zero), rig.Evaluate(5, 1, new Vector3d(3, 0, 0)));
        Assert.Equal(b, rig.Block);
        // The direct call is given no block length, so only the count that is too small, under 3
        // rows, is checked through it; the oversized count is checked through Evaluate above.
        if (rows < 3)
            Assert.True(double.IsNaN(PitchFromTable(rig.Data, 5, BoosterRig.Base + 4)));
        rig.AssertNeighboursUntouched();
    }
}
