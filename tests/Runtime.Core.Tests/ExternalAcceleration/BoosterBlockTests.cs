/*
 * Checks the Booster helpers that pack a multi-stage rocket into a flat Vector3d array. Record 0
 * is the header, with 256 times the stage count plus the active stage in x and the flags in y.
 * Three records per stage follow, then the steering section, which starts at 1 + 3 * stages with
 * the law and its times, then centre, plane and pitch data. The alloc calls create a block, the
 * setters edit it in place, and the readouts find their record through the header, so the header
 * must agree with the array length.
 */
using Runtime.Core.ExternalAcceleration;
using static Runtime.Core.ExternalAcceleration.Booster;

namespace Runtime.Core.Tests.ExternalAcceleration;

/// <summary>Building, editing and reading back booster blocks.</summary>
public class BoosterBlockTests
{
    /// <summary>
    /// Allows a few units in the last place on the tangent, about 0.577, whose neighbouring doubles
    /// are 1.1e-16 apart.
    /// </summary>
    private const double Rounding = 1e-15;

    /// <summary>
    /// Three stages give 1 + 3 * 3 + 4 = 14 records and a header of 3 * 256 = 768. Steering starts
    /// at record 10, and record 13 holds the tangent of the start angle, not the angle: 30 degrees
    /// becomes tan(pi / 6).
    /// </summary>
    [Fact]
    public void LinearTangentBlockOfThreeStages()
    {
        Vector3d[]? b = LinearTangentECAlloc(30, 3);
        Assert.NotNull(b);
        Assert.Equal(14, b.Length);
        Assert.Equal(new Vector3d(768, 0, 0), b[0]);
        Assert.Equal(new Vector3d((int)Steering.LINEAR_TANGENT_EC, 0, 0), b[10]);
        Assert.Equal(double.Tan(double.Pi / 6), b[13].x, Rounding);
        Assert.Equal(0, b[13].y + b[13].z);
    }

    /// <summary>
    /// The pitch law keeps its angle in the fourth steering record, 7 + 3 = 10, exactly as given.
    /// The vector law keeps the thrust direction in the second, 4 + 1 = 5, scaled to length 1:
    /// (0,3,4) / 5 = (0,0.6,0.8).
    /// </summary>
    [Fact]
    public void ManualBlocks()
    {
        Vector3d[]? pitch = ManualPitchAlloc(0.3, 2);
        Assert.NotNull(pitch);
        Assert.Equal(11, pitch.Length);
        Assert.Equal(new Vector3d(512, 0, 0), pitch[0]);
        Assert.Equal(new Vector3d((int)Steering.MANUAL_PITCH, 0, 0), pitch[7]);
        Assert.Equal(new Vector3d(0.3, 0, 0), pitch[10]);

        Vector3d[]? vec = ManualVecAlloc(new Vector3d(0, 3, 4), 1);
        Assert.NotNull(vec);
        Assert.Equal(8, vec.Length);
        Assert.Equal(new Vector3d(256, 0, 0), vec[0]);
        Assert.Equal(new Vector3d((int)Steering.MANUAL_VEC, 0, 0), vec[4]);
        Assert.Equal(new Vector3d(0, 0.6, 0.8), vec[5]);
    }

    /// <summary>
    /// The rows start at the fourth steering record, and the unused z of the first two is taken
    /// over: row 0 carries the count 4 and row 1 the cursor 1. These go into the block's copy; the
    /// caller's rows keep z = 0.
    /// </summary>
    [Fact]
    public void PitchTableBlockCarriesRowCountAndCursor()
    {
        Vector3d[] rows = [new(0, 1.5, 0), new(10, 1.2, 0), new(20, 0.8, 0), new(30, 0.3, 0)];
        Vector3d[]? b = PitchTableAlloc(rows, 2);
        Assert.NotNull(b);
        Assert.Equal(3 * 2 + 4 + rows.Length, b.Length);
        Assert.Equal(new Vector3d((int)Steering.PITCH_TABLE, 0, 0), b[7]);
        Assert.Equal(new Vector3d(0, 1.5, 4), b[10]);
        Assert.Equal(new Vector3d(10, 1.2, 1), b[11]);
        Assert.Equal(rows[2], b[12]);
        Assert.Equal(rows[3], b[13]);
        Assert.Equal(0.0, rows[0].z);
    }

    /// <summary>
    /// The overload with plain numbers counts stages from 1, the one taking a Stage from 0, so 2
    /// and 1 mean the same stage here. The Stage overload derives the fuel rate as 6 / 2 = 3 from
    /// burn_time_orx; the odd thrustN and burn_time_sec values show that they are not used.
    /// </summary>
    [Fact]
    public void StageSetupOverloadsCountFromOneAndFromZero()
    {
        Vector3d[] a = LinearTangentECAlloc(10, 2)!;
        Vector3d[] b = LinearTangentECAlloc(10, 2)!;
        Assert.True(StageSetup(a, 2, 12, 6, 40, 0.5, 3));
        var stage = new Stage { mass_dry = 12, mass_fuel = 6, thrust_orx = 40, burn_time_orx = 2, thrustN = 9e6, burn_time_sec = 160 };
        Assert.True(StageSetup(b, 1, stage, 0.5));
        Assert.Equal(a, b);
        Assert.Equal(new Vector3d(12, 6, 3), a[4]);
        Assert.Equal(new Vector3d(40, 0.5, 0), a[5]);
        Assert.Equal(Vector3d.Zero, a[1] + a[2] + a[3] + a[6]);
    }

    /// <summary>
    /// Flags are bits held in a double, so setters must combine them and not assign. SEND_EVENTS is
    /// put in first to show that switching the others on and off leaves it, and the stage count in
    /// x, alone.
    /// </summary>
    [Fact]
    public void FlagsAreSetAndClearedBitByBit()
    {
        Vector3d[] b = ManualPitchAlloc(0, 1)!;
        b[0].y = SEND_EVENTS;
        EnabledSet(b, true);
        AutoStageSet(b, true);
        Assert.Equal(ENABLED | AUTO_STAGE | SEND_EVENTS, (int)b[0].y);
        EnabledSet(b, false);
        Assert.Equal(AUTO_STAGE | SEND_EVENTS, (int)b[0].y);
        AutoStageSet(b, false);
        Assert.Equal(SEND_EVENTS, (int)b[0].y);
        Assert.Equal(256, b[0].x);
    }

    /// <summary>
    /// With one stage, steering starts at record 4. The times go into y and z beside the law in x,
    /// which must survive. The plane normal is stored as given, (0,0,9), while a thrust direction
    /// is normalised: (0,-2,0) becomes (0,-1,0).
    /// </summary>
    [Fact]
    public void SteeringSettersWriteTheirRecords()
    {
        Vector3d[] b = LinearTangentECAlloc(10, 1)!;
        Assert.True(SteeringPlaneSet(b, new Vector3d(1, 2, 3), new Vector3d(0, 0, 9)));
        SteeringTimesSet(b, 5, 50);
        Assert.Equal(new Vector3d((int)Steering.LINEAR_TANGENT_EC, 5, 50), b[4]);
        Assert.Equal(new Vector3d(1, 2, 3), b[4 + CENTER]);
        Assert.Equal(new Vector3d(0, 0, 9), b[4 + PLANE]);

        Vector3d[] p = ManualPitchAlloc(0.1, 1)!;
        ManualPitchUpdate(0.7, p);
        Assert.Equal(0.7, p[4 + PTABLE].x);

        Vector3d[] v = ManualVecAlloc(new Vector3d(1, 0, 0), 1)!;
        Assert.True(ManualVecSetThrustDir(v, new Vector3d(0, -2, 0)));
        Assert.Equal(new Vector3d(0, -1, 0), v[4 + CENTER]);
    }

    [Fact]
    public void PlaneIsWrittenOnlyWhereTheLawReadsIt()
    {
        // On a MANUAL_VEC block the centre's record is the thrust direction: a position written
        // there would become a thrust direction, so the block stays as it is.
        Vector3d[] v = ManualVecAlloc(new Vector3d(0, 0, 1), 2)!;
        Vector3d[] before = (Vector3d[])v.Clone();
        Assert.False(SteeringPlaneSet(v, new Vector3d(6371, 0, 0), new Vector3d(0, 1, 0)));
        Assert.Equal(before, v);

        // The other way round: a thrust direction never overwrites a pitch law's orbit centre.
        Vector3d[] pitch = ManualPitchAlloc(0.2, 2)!;
        SteeringPlaneSet(pitch, new Vector3d(5, 0, 0), new Vector3d(0, 0, 1));
        using var cap = Log.Capture();
        Assert.False(ManualVecSetThrustDir(pitch, new Vector3d(1, 0, 0)));
        Assert.Equal(new Vector3d(5, 0, 0), pitch[7 + CENTER]);
        Assert.True(cap.Contains(LogLevel.Warning, "thrust direction not set, the steering law is MANUAL_PITCH"));
    }

    /// <summary>
    /// Stage -1 means the active stage, so adding 1 to the header moves the readout from fuel 5 to
    /// fuel 4. Explicit stages count from 0, and one past the last gives -1. Pitch readback is 0
    /// for the manual law even though 0.4 was set; the other laws read the z of a steering record.
    /// </summary>
    [Fact]
    public void ReadBacks()
    {
        Vector3d[] b = ManualPitchAlloc(0.4, 3)!;
        StageSetup(b, 1, 10, 5, 1, 1, 1);
        StageSetup(b, 2, 10, 4, 1, 1, 1);
        StageSetup(b, 3, 10, 3, 1, 1, 1);
        Assert.Equal(5, FuelReadout(b, -1));
        b[0].x += 1;
        Assert.Equal(4, FuelReadout(b, -1));
        Assert.Equal(3, FuelReadout(b, 2));
        Assert.Equal(-1, FuelReadout(b, 3));
        Assert.Equal(0, PitchReadback(b));

        Vector3d[] lt = LinearTangentECAlloc(10, 1)!;
        lt[4 + PTABLE].z = 0.123;
        Assert.Equal(0.123, PitchReadback(lt));
        Vector3d[] table = PitchTableAlloc([new(0, 1, 0), new(1, 2, 0), new(2, 3, 0)], 1)!;
        table[4 + PTABLE + 2].z = 0.456;
        Assert.Equal(0.456, PitchReadback(table));
        // A block switched to the table law without a table has no pitch to read.
        lt[4].x = (int)Steering.PITCH_TABLE;
        // A one-stage block without a table has 8 records, while the table law reads its pitch
        // from record 4 + 3 + 2 = 9, past the end; the readback must notice this and return 0.
        Assert.Equal(0, PitchReadback(lt));
    }

    /// <summary>
    /// The builds are wrapped in functions so that they run inside the test, after its log capture
    /// has begun. The cases include both ends of the stage limit, 0 and 256.
    /// </summary>
    public static TheoryData<string, Func<Vector3d[]?>> RefusedBlocks => new()
    {
        { "Pitch table refused: 2 rows, at least 3 needed", () => PitchTableAlloc([new(0, 1, 0), new(10, 0, 0)], 1) },
        { "Pitch table refused: 0 rows, at least 3 needed", () => PitchTableAlloc([], 1) },
        { "Pitch table refused: row 2 time 5 is before row 1 time 10", () => PitchTableAlloc([new(0, 1, 0), new(10, 0.5, 0), new(5, 0, 0)], 1) },
        { "Booster block refused: 0 stages, 1 to 255 allowed", () => LinearTangentECAlloc(10, 0) },
        { "Booster block refused: 256 stages, 1 to 255 allowed", () => ManualPitchAlloc(0, 256) },
        { "Booster block: ManualVecAlloc refused, thrust direction (0, 0, 0) has no direction", () => ManualVecAlloc(default, 1) },
    };

    [Theory]
    [MemberData(nameof(RefusedBlocks))]
    public void BadBlocksAreRefusedWithAnErrorLine(string line, Func<Vector3d[]?> build)
    {
        using var cap = Log.Capture();
        Assert.Null(build());
        Assert.Equal([line], cap.Errors);
    }

    /// <summary>
    /// Stage numbers are given from 1 but the messages count from 0, so stage 3 of two is reported
    /// as 2 and stage 0 as -1. The comparison with the copy shows that values are checked before
    /// any is written.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 0.0, 1.0, "Booster stage 0 refused: dry mass 0 must be positive and fuel 0 not negative")]
    [InlineData(2, 0.0, 5.0, 1.0, "Booster stage 1 refused: dry mass 0 must be positive and fuel 5 not negative")]
    [InlineData(2, -1.0, 5.0, 1.0, "Booster stage 1 refused: dry mass -1 must be positive and fuel 5 not negative")]
    [InlineData(1, 10.0, -2.0, 1.0, "Booster stage 0 refused: dry mass 10 must be positive and fuel -2 not negative")]
    [InlineData(1, 10.0, 2.0, -1.0, "Booster stage 0 refused: fuel rate -1 must be finite and not negative")]
    [InlineData(1, 10.0, 2.0, double.PositiveInfinity, "Booster stage 0 refused: fuel rate Infinity must be finite and not negative")]
    [InlineData(3, 10.0, 2.0, 1.0, "Booster stage 2 refused: the block has stages 0 to 1")]
    [InlineData(0, 10.0, 2.0, 1.0, "Booster stage -1 refused: the block has stages 0 to 1")]
    public void BadStagesAreRefusedWithAnErrorLine(int stageNum, double dry, double fuel, double rate, string line)
    {
        Vector3d[] b = ManualPitchAlloc(0, 2)!;
        Vector3d[] before = (Vector3d[])b.Clone();
        using var cap = Log.Capture();
        Assert.False(StageSetup(b, stageNum, dry, fuel, 100, 1, rate));
        Assert.Equal([line], cap.Errors);
        Assert.Equal(before, b);
    }

    /// <summary>
    /// The burn time divides the fuel to give the rate, so it must be positive even for an empty
    /// stage, where 0 / 0 would put NaN into the block.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-3.0)]
    [InlineData(double.NaN)]
    public void StageWithoutBurnTimeIsRefused(double burnTime)
    {
        Vector3d[] b = ManualPitchAlloc(0, 2)!;
        using var cap = Log.Capture();
        var stage = new Stage { mass_dry = 10, mass_fuel = 0, thrust_orx = 5, burn_time_orx = burnTime };
        Assert.False(StageSetup(b, 0, stage, 1));
        Assert.Equal(["Booster stage 0 refused: burn time " + burnTime.ToString(CultureInfo.InvariantCulture) + " must be positive"], cap.Errors);
        Assert.Equal(Vector3d.Zero, b[1]);
    }

    /// <summary>
    /// The header is altered to claim 5 stages, which would need 1 + 15 + 4 = 20 records where 11
    /// exist. Both calls check the whole block first and refuse even stages 0 and 1, whose records
    /// do lie inside the array.
    /// </summary>
    [Fact]
    public void BlockShorterThanItsHeaderIsRefused()
    {
        Vector3d[] b = ManualPitchAlloc(0, 2)!;
        b[0].x = 5 * 256;
        using var cap = Log.Capture();
        Assert.False(StageSetup(b, 1, 10, 1, 1, 1, 1));
        Assert.Equal(-1, FuelReadout(b, 0));
        Assert.Equal(["Booster block: StageSetup refused, 11 records do not hold the header's 5 stages",
            "Booster block: FuelReadout refused, 11 records do not hold the header's 5 stages"], cap.Errors);
    }
}
