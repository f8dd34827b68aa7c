/*
 * Checks how the parameter records of several forces share one flat array, extAData, with each
 * descriptor's paramBase and paramLen marking its slice. FourForces builds the same job for each
 * test: J2 holds records 0 and 1, the ion drive record 2, the custom force records 3 to 5, and the
 * inverse-R force none. The tests then read, overwrite or free slices through the descriptor
 * indices it returns, which stay valid when a free moves the records.
 */
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Tests.Support;
using static Runtime.Core.ExternalAcceleration.ExternalAccel;

namespace Runtime.Core.Tests.ExternalAcceleration;

public class ParameterSliceTests
{
    private static readonly Vector3d[] J2Records = [new Vector3d(1e-3, 0.5, 0), new Vector3d(0, 0, 2)];
    private static readonly Vector3d[] IonRecord = [new Vector3d(0.1, 0, 10)];
    private static readonly Vector3d[] Third = [new Vector3d(7, 7, 7), new Vector3d(8, 8, 8), new Vector3d(9, 9, 9)];

    /// <summary>
    /// The four ints index extADesc, and the order of the Force calls fixes the layout the tests
    /// expect. The caller owns the returned job and must dispose it.
    /// </summary>
    private static (TestJob t, int j2, int inv, int ion, int third) FourForces()
    {
        var t = new TestJob();
        int planet = t.Massive(default, default, 1);
        int ship = t.Massless(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0));
        int j2 = t.Force(planet, ExtAccelType.ON_OTHER, AccelType.GRAVITY_J2, J2Records);
        int inv = t.Force(planet, ExtAccelType.ON_OTHER, AccelType.INVERSE_R);
        int ion = t.Force(ship, ExtAccelType.SELF, AccelType.ION_DRIVE, IonRecord);
        int third = t.Force(ship, ExtAccelType.SELF, AccelType.CUSTOM, Third);
        return (t, j2, inv, ion, third);
    }

    [Fact]
    public void SlicesLieBackToBackInTheOrderAdded()
    {
        (TestJob t, int j2, int inv, int ion, int third) = FourForces();
        using (t)
        {
            Assert.Equal(6, t.J.extAData.Length);
            Assert.Equal((0, 2), (t.J.extADesc[j2].paramBase, t.J.extADesc[j2].paramLen));
            // A force without records gets base 0, not 2 where the next slice starts.
            Assert.Equal((0, 0), (t.J.extADesc[inv].paramBase, t.J.extADesc[inv].paramLen));
            Assert.Equal((2, 1), (t.J.extADesc[ion].paramBase, t.J.extADesc[ion].paramLen));
            Assert.Equal((3, 3), (t.J.extADesc[third].paramBase, t.J.extADesc[third].paramLen));
            Assert.Equal(J2Records, t.ForceData(j2));
            Assert.Equal(IonRecord, t.ForceData(ion));
            Assert.Empty(t.ForceData(inv));
        }
    }

    [Fact]
    public void ReadIsACopy()
    {
        (TestJob t, int j2, _, _, _) = FourForces();
        using (t)
        {
            Vector3d[] copy = t.ForceData(j2);
            copy[0] = new Vector3d(5, 5, 5);
            Assert.Equal(J2Records, t.ForceData(j2));
        }
    }

    [Fact]
    public void UpdateOverwritesOnlyItsOwnSlice()
    {
        (TestJob t, _, _, int ion, _) = FourForces();
        using (t)
        {
            Vector3d[] before = t.J.extAData.ToArray();
            ExtAccelDataUpdate(ref t.J, ion, [new Vector3d(0.2, 1, 2)]);
            Vector3d[] after = t.J.extAData.ToArray();
            // Record 2 is the ion drive's whole slice, so patching the snapshot there gives the
            // full expected array, and a stray write elsewhere fails.
            before[2] = new Vector3d(0.2, 1, 2);
            Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// The ion drive's slice is one record long, so 0 is one too few and 2 one too many.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void UpdateOfTheWrongSizeThrowsAndChangesNothing(int records)
    {
        (TestJob t, _, _, int ion, _) = FourForces();
        using (t)
        {
            Vector3d[] before = t.J.extAData.ToArray();
            var e = Assert.Throws<InvalidOperationException>(() => ExtAccelDataUpdate(ref t.J, ion, new Vector3d[records]));
            Assert.Equal("Data size mismatch", e.Message);
            Assert.Equal(before, t.J.extAData.ToArray());
        }
    }

    [Fact]
    public void FreeingAMiddleSliceMovesTheLaterRecordsAndTheirDescriptorsDown()
    {
        (TestJob t, int j2, int inv, int ion, int third) = FourForces();
        using (t)
        {
            ExtAccelDataFree(ref t.J, ion);
            Assert.Equal(5, t.J.extAData.Length);
            Assert.Equal([.. J2Records, .. Third], t.J.extAData.ToArray());
            Assert.Equal(0, t.J.extADesc[j2].paramBase);
            // The custom slice started at 3 and drops by the one freed record; J2, in front of the
            // gap, stays at 0.
            Assert.Equal(2, t.J.extADesc[third].paramBase);
            Assert.Equal(Third, t.ForceData(third));
            Assert.Equal((0, 0), (t.J.extADesc[ion].paramBase, t.J.extADesc[ion].paramLen));
            // The empty slice must stay at base 0; subtracting the freed length from it would give
            // -1.
            Assert.Equal((0, 0), (t.J.extADesc[inv].paramBase, t.J.extADesc[inv].paramLen));
        }
    }

    [Fact]
    public void FreeingTheFirstAndTheLastSlice()
    {
        (TestJob t, int j2, _, int ion, int third) = FourForces();
        using (t)
        {
            // Freeing the last slice leaves nothing to move; freeing J2 afterwards shifts the ion
            // drive down by two, from base 2 to 0.
            ExtAccelDataFree(ref t.J, third);
            Assert.Equal([.. J2Records, .. IonRecord], t.J.extAData.ToArray());
            ExtAccelDataFree(ref t.J, j2);
            Assert.Equal(IonRecord, t.J.extAData.ToArray());
            Assert.Equal((0, 1), (t.J.extADesc[ion].paramBase, t.J.extADesc[ion].paramLen));
            // The ion drive still reads its own record after the move.
            var state = new EAStateData { v_from = new Vector3d(1, 2, 4) };
            // Time 1 lies between the record's 0 and 10, and the expected result is 0.1 times
            // v_from: 0.1 * (1, 2, 4).
            int status = ExtAccelFactory(ref t.J.extADesc[ion], ref state, 1, 0.01, default, t.J.extAData, out Vector3d a);
            Assert.Equal((0, new Vector3d(0.1, 0.2, 0.4)), (status, a));
        }
    }
}
