/*
 * Checks the job's collision step on small scenes built with TestJob, which adds bodies and
 * colliders and hands back their ids. Tests of detection run CollisionChecks or RunToTime and read
 * the events; tests of the bounce take two colliders from Pair, call BounceCollisionStateUpdate on
 * them and read the velocities. An event names a primary and a secondary collider: the heavier one
 * is primary, on equal masses the earlier one, and the primary's type decides what happens. A job
 * belongs to one test case and is disposed there, so no state passes between cases.
 */
using Runtime.Core.Tests.Support;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

public class CollisionTests
{
    private const double Dt = 0.01;

    [Fact]
    public void TouchingSpheresDoNotCollide()
    {
        using var t = new TestJob(dt: Dt);
        int a = t.Massless(new Vector3d(0, 0, 0), default);
        int b = t.Massless(new Vector3d(1, 0, 0), default);
        // The radii add up to 1, exactly the distance of the centres, so the overlap test has to
        // be a strict less-than for this to give no event.
        t.Collider(a, 0.5, CollisionType.TRIGGER);
        t.Collider(b, 0.5, CollisionType.TRIGGER);
        t.J.CollisionChecks(0);
        Assert.Empty(t.Events);
        // Moves b directly in the job's array to just under the radius sum of 1, so the same check
        // now has to report the pair.
        t.J.bodies.r[b] = new Vector3d(0.999999, 0, 0);
        t.J.CollisionChecks(0);
        Assert.Single(t.Events);
    }

    [Fact]
    public void TriggerReportsEveryStepOfOverlapAndChangesNothing()
    {
        using var t = new TestJob(dt: Dt);
        int a = t.Massless(new Vector3d(0, 0, 0), new Vector3d(0.1, 0, 0));
        int b = t.Massless(new Vector3d(0.5, 0, 0), new Vector3d(-0.1, 0, 0));
        int ca = t.Collider(a, 1, CollisionType.TRIGGER);
        int cb = t.Collider(b, 1, CollisionType.BOUNCE);
        // One call advances one step. The centres start 0.5 apart and the radii add up to 2, so
        // the spheres overlap in all three steps and each step adds one event.
        for (int i = 1; i <= 3; i++)
            t.J.RunToTime(i * Dt);
        PhysEvent[] events = t.Events;
        Assert.Equal(3, events.Length);
        // Equal masses: the earlier collider is primary and its type decides.
        Assert.All(events, e => Assert.Equal((EventType.COLLISION, ca, cb, CollisionType.TRIGGER), (e.type, e.cid, e.cid_secondary, e.collisionType)));
        // The comparison is exact: b is a BOUNCE collider and the two are closing, so any
        // influence of b's type would show in a's velocity.
        Assert.Equal(new Vector3d(0.1, 0, 0), t.V(a));
        Assert.Equal(2 * Dt, events[1].t, 15);
    }

    /// <summary>
    /// Points (spheres of radius 0) are tried against the sized spheres only, yet every contact of a
    /// brute-force pass over all pairs is found, in the same order; also beyond the count whose sized
    /// spheres are listed on the stack, where every pair is tried.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(1100)]
    public void PointsMeetTheSizedSpheresAsInAPassOverAllPairs(int points)
    {
        using var t = new TestJob(dt: Dt, capacity: points);
        var random = new Random(7);
        var radii = new List<double>();
        var ids = new List<int>();
        for (int k = 0; k < points; k++)
        {
            // Every few a sized sphere; points in clusters, so that points also coincide.
            bool sized = k % 7 == 3;
            // The grid has 3 x 3 x 2 = 18 places, 0.5 apart, so even 40 bodies have to share
            // places.
            var r = new Vector3d(random.Next(3), random.Next(3), random.Next(2)) * 0.5;
            ids.Add(t.Massless(r, default));
            radii.Add(sized ? 0.2 + 0.3 * random.NextDouble() : 0);
            t.Collider(ids[k], radii[k], CollisionType.TRIGGER);
        }
        t.J.CollisionChecks(0);
        // The reference pass uses the loop indices as collider ids, which holds because colliders
        // are numbered from 0 in the order added. With no massive body the lower index is primary,
        // so pairs are (i, j) with i < j. TRIGGER colliders leave the positions alone, so they can
        // still be read after the check.
        var expected = new List<(int, int)>();
        for (int i = 0; i < points; i++)
        {
            for (int j = i + 1; j < points; j++)
            {
                // Strict as in the job: two coincident points give 0 < 0 and are no contact, while
                // a point inside a sized sphere is one.
                if (Vector3d.Length(t.R(ids[i]) - t.R(ids[j])) < radii[i] + radii[j])
                    expected.Add((i, j));
            }
        }
        // Keeps the comparison from passing on nearly empty lists if the scene is changed.
        Assert.True(expected.Count > points / 4, "too few contacts to tell: " + expected.Count);
        Assert.Equal(expected, t.Events.Select(e => (e.cid, e.cid_secondary)));
    }

    [Fact]
    public void HeavierColliderIsPrimary()
    {
        using var t = new TestJob(dt: Dt);
        int light = t.Massive(new Vector3d(0, 0, 0), default, 1e-6);
        int heavy = t.Massive(new Vector3d(0.5, 0, 0), default, 1e-3);
        // The light collider is added first and has the other type, so order of adding and type
        // both show whether mass alone picks the primary.
        int cl = t.Collider(light, 1, CollisionType.BOUNCE);
        int ch = t.Collider(heavy, 1, CollisionType.TRIGGER);
        t.J.CollisionChecks(0);
        PhysEvent e = Assert.Single(t.Events);
        Assert.Equal((ch, cl, CollisionType.TRIGGER), (e.cid, e.cid_secondary, e.collisionType));
        // The positions in the event follow the primary and secondary roles, not the order in
        // which the colliders were added.
        Assert.Equal(t.R(heavy), e.r);
        Assert.Equal(t.R(light), e.r_secondary);
    }

    [Fact]
    public void AbsorbedBodyStopsAtOnceAndCollidesNoMoreInTheRun()
    {
        using var t = new TestJob(dt: Dt);
        int heavy = t.Massive(new Vector3d(0, 0, 0), default, 1e-3);
        int light = t.Massless(new Vector3d(0.5, 0, 0), new Vector3d(1, 0, 0));
        int other = t.Massless(new Vector3d(0.5, 0.1, 0), default);
        int ch = t.Collider(heavy, 1, CollisionType.ABSORB);
        int cl = t.Collider(light, 1, CollisionType.ABSORB);
        // This small sphere lies within reach of both others. The heavy body absorbs it too, which
        // is the second event; a contact with the light body would be a third.
        t.Collider(other, 0.01, CollisionType.TRIGGER);
        t.J.RunToTime(5 * Dt);
        PhysEvent[] events = t.Events;
        Assert.Equal(2, events.Length);
        Assert.Equal((ch, cl, CollisionType.ABSORB), (events[0].cid, events[0].cid_secondary, events[0].collisionType));
        Assert.True(t.J.collisionInfo[cl].triggered);
        Vector3d stoppedAt = t.R(light);
        // One step at speed 1 takes the light body from 0.5 to 0.51. Had it moved on through all
        // five steps it would be near 0.55.
        Assert.Equal(0.5 + Dt, stoppedAt.x, 12);
        Assert.DoesNotContain(events[1..], e => e.cid == cl || e.cid_secondary == cl);
    }

    [Fact]
    public void BodyAbsorbedInItsOwnPassTakesNoFurtherPart()
    {
        // The light body's collider comes first, so it is absorbed while the outer loop is on it.
        using var t = new TestJob(dt: Dt);
        int light = t.Massless(new Vector3d(0, 0, 0), default);
        int heavy1 = t.Massive(new Vector3d(0.5, 0, 0), default, 1e-3);
        int heavy2 = t.Massive(new Vector3d(-0.5, 0, 0), default, 2e-3);
        int cl = t.Collider(light, 1, CollisionType.ABSORB);
        t.Collider(heavy1, 0.1, CollisionType.ABSORB);
        t.Collider(heavy2, 0.1, CollisionType.ABSORB);
        t.J.CollisionChecks(0);
        // The light body overlaps both heavy ones, but the first absorbs it, so its pair with the
        // second must be skipped. The heavy ones are 1 apart with radii adding up to 0.2 and do
        // not meet.
        PhysEvent e = Assert.Single(t.Events);
        Assert.Equal(cl, e.cid_secondary);
        Assert.Equal(0, t.J.lenMasslessBodies);
    }

    /// <summary>
    /// Sets up two overlapping BOUNCE colliders of radius 1, which get ids 0 and 1 in a fresh job.
    /// The bodies are massless, so they do not attract each other; ma and mb are given to the
    /// colliders, and the bounce works with those masses. The caller owns the job and must dispose
    /// it.
    /// </summary>
    private static (TestJob job, int a, int b) Pair(Vector3d ra, Vector3d va, double ma, double ea, Vector3d rb, Vector3d vb, double mb, double eb)
    {
        var t = new TestJob(dt: Dt);
        int a = t.Massless(ra, va);
        int b = t.Massless(rb, vb);
        t.Collider(a, 1, CollisionType.BOUNCE, ea, ma);
        t.Collider(b, 1, CollisionType.BOUNCE, eb, mb);
        return (t, a, b);
    }

    [Fact]
    public void HeadOnBounceWithoutRestitutionStopsBoth()
    {
        (TestJob t, int a, int b) = Pair(new Vector3d(-0.5, 0, 0), new Vector3d(1, 0, 0), 1, 0, new Vector3d(0.5, 0, 0), new Vector3d(-1, 0, 0), 1, 0);
        using (t)
        {
            // Both factors are 0, so the closing speed of 2 drops to 0 and equal masses share the
            // change: each body loses its speed of 1.
            t.J.BounceCollisionStateUpdate(0, 1);
            Assert.Equal(0, t.V(a).Length(), 15);
            Assert.Equal(0, t.V(b).Length(), 15);
        }
    }

    [Fact]
    public void FullSecondFactorReversesTheNormalSpeed()
    {
        (TestJob t, int a, int b) = Pair(new Vector3d(-0.5, 0, 0), new Vector3d(1, 0, 0), 1, 0, new Vector3d(0.5, 0, 0), new Vector3d(-1, 0, 0), 1, 1);
        using (t)
        {
            // With factors 0 and 1 the closing speed goes from 2 to -2, so bodies of equal mass
            // swap their velocities.
            t.J.BounceCollisionStateUpdate(0, 1);
            Assert.Equal(-1, t.V(a).x, 14);
            Assert.Equal(1, t.V(b).x, 14);
        }
    }

    [Theory]
    [InlineData(1.0, 3.0, 0.2, 0.7)]
    [InlineData(5.0, 0.5, 1.0, 0.0)]
    [InlineData(2.0, 2.0, 0.5, 0.5)]
    public void ObliqueBounceConservesMomentum(double ma, double mb, double ea, double eb)
    {
        (TestJob t, int a, int b) = Pair(new Vector3d(0, 0, 0), new Vector3d(0.7, 0.2, -0.1), ma, ea,
            new Vector3d(0.6, 0.5, 0.3), new Vector3d(-0.4, 0.1, 0.2), mb, eb);
        using (t)
        {
            Vector3d before = ma * t.V(a) + mb * t.V(b);
            // The normal points from a to b, so a positive closing speed means approach and a
            // negative one means separation.
            Vector3d n = Vector3d.Normalize(t.R(b) - t.R(a));
            double closingBefore = Vector3d.Dot(t.V(a) - t.V(b), n);
            t.J.BounceCollisionStateUpdate(0, 1);
            Vector3d after = ma * t.V(a) + mb * t.V(b);
            Assert.True((after - before).Length() < 1e-14);
            double closingAfter = Vector3d.Dot(t.V(a) - t.V(b), n);
            // The first collider's factor counts half and the second's in full. For 0.2 and 0.7
            // that is 0.1 + 0.7 = 0.8, so the pair separates at 0.8 times its closing speed.
            Assert.Equal(-(0.5 * ea + eb) * closingBefore, closingAfter, 14);
        }
    }

    [Fact]
    public void SeparatingOverlapGetsNoImpulse()
    {
        (TestJob t, int a, int b) = Pair(new Vector3d(-0.5, 0, 0), new Vector3d(-1, 0, 0), 1, 0, new Vector3d(0.5, 0, 0), new Vector3d(1, 0, 0), 1, 0);
        using (t)
        {
            // The closing speed is -2, as the bodies already move apart. An impulse here would
            // pull them back together, so the velocities must stay exactly as they were.
            t.J.BounceCollisionStateUpdate(0, 1);
            Assert.Equal(new Vector3d(-1, 0, 0), t.V(a));
            Assert.Equal(new Vector3d(1, 0, 0), t.V(b));
            // Over steps the pair moves apart instead of sticking.
            t.J.RunToTime(10 * Dt);
            // The spheres still overlap during these ten steps, so the bounce is tried again and
            // again; the distance must nevertheless grow from 1.
            Assert.True(t.R(b).x - t.R(a).x > 1.0);
        }
    }

    [Theory]
    [InlineData(0.5, 0, 0)]   // at rest in contact
    [InlineData(0, 0, 0)]     // coincident centres
    public void NoRelativeNormalMotionGivesNoImpulseAndNoNaN(double dx, double dy, double dz)
    {
        (TestJob t, int a, int b) = Pair(default, new Vector3d(0, 1, 0), 1, 0.5, new Vector3d(dx, dy, dz), new Vector3d(0, 1, 0), 2, 0.5);
        using (t)
        {
            // The contact is reported even though it changes nothing. With coincident centres the
            // line between them has length 0 and cannot be normalized, so the velocities are
            // compared exactly to catch a NaN.
            t.J.CollisionChecks(0);
            Assert.Single(t.Events);
            Assert.Equal(new Vector3d(0, 1, 0), t.V(a));
            Assert.Equal(new Vector3d(0, 1, 0), t.V(b));
        }
    }

    [Fact]
    public void NormalAlongTheDiagonalStillHasATangentBasis()
    {
        // Puts the centres 0.5 apart along (1, 1, 1), so the normal has three equal components and
        // no axis stands out for building the tangents. The velocity is not parallel to it, so the
        // tangents matter.
        double s = 0.5 / double.Sqrt(3);
        (TestJob t, int a, int b) = Pair(default, new Vector3d(1, 1.2, 0.8), 1, 0, new Vector3d(s, s, s), default, 1, 0);
        using (t)
        {
            t.J.BounceCollisionStateUpdate(0, 1);
            Assert.False(t.V(a).HasNaN());
            Assert.False(t.V(b).HasNaN());
            // Both colliders have mass 1, so the plain sum of the velocities is the momentum, and
            // it must equal what a brought in.
            Assert.True((t.V(a) + t.V(b) - new Vector3d(1, 1.2, 0.8)).Length() < 1e-14);
        }
    }
}
