/*
 * Checks how a ZelDisplay turns body states into scene positions, lines, model sizes and
 * visibility, and how its table of registered objects and the controller's set of trajectory ids
 * change as bodies and objects come and go. The frame tests build their bodies and displays on a
 * SceneRig of their own, call Load, advance with Frames, then compare positions, hook counts,
 * table entries and captured log lines. Body ids follow the order of creation from 0, so the
 * literal ids in the assertions depend on that order. Objects attached before Load are registered
 * by loading; bodies and display objects made later are handed over through BodyAdd and
 * DisplayObjectAdd.
 */
using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Runtime.InScene.Tests;

public class DisplayTests
{
    /// <summary>
    /// Treats two vectors as equal when their distance is at most the tolerance, so an assertion
    /// can compare float results without demanding identical bits.
    /// </summary>
    private sealed class Vector3Within(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equal items must have equal hash codes, and closeness within a tolerance gives no usable
        /// grouping, so one constant serves for every vector.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// The order of operations is swap, scale, turn, then shift. In the first row (1, 2, 3) becomes
    /// (1, 3, 2) by the swap of y and z and then (2, 6, 4) by the scale. In the quarter-turn row
    /// (0, 1, 0) becomes (0, 0, 1), turns to (1, 0, 0) and is shifted to (11, 0, 0). A scale of 0
    /// collapses the point onto the display's own position.
    /// </summary>
    public static TheoryData<bool, float, Vector3, float, Vector3, Vector3> Mappings => new()
    {
        // xz plane, scale, display position, display turn about +Y (degrees), physics point, scene point
        { true, 2f, Vector3.Zero, 0f, new(1, 2, 3), new(2, 6, 4) },
        { false, 2f, Vector3.Zero, 0f, new(1, 2, 3), new(2, 4, 6) },
        { true, 1f, new(10, 0, 0), 0f, new(1, 2, 3), new(11, 3, 2) },
        // A quarter turn about +Y takes +Z to +X (and +X to -Z).
        { true, 1f, new(10, 0, 0), 90f, new(0, 1, 0), new(11, 0, 0) },
        { true, 0f, new(4, 5, 6), 0f, new(1, 2, 3), new(4, 5, 6) },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void PhysicsPositionsMapIntoTheScene(bool xz, float scale, Vector3 at, float turn, Vector3 r, Vector3 expected)
    {
        var display = new ZelDisplay
        {
            xzOrbitPlane = xz,
            scale = scale,
            displayPosition = at,
            displayRotation = Rotations.AngleAxis(turn, Vector3.UnitY),
        };
        Vector3 p = display.MapToScene(r, -1);
        Assert.True(Vector3.Distance(expected, p) < 1e-5f, "mapped to " + p);
    }

    /// <summary>The display's mapping as one affine transform gives what the point-by-point mapping gives.</summary>
    [Theory]
    [MemberData(nameof(Mappings))]
    public void TheAffineFormOfTheMappingAgreesWithIt(bool xz, float scale, Vector3 at, float turn, Vector3 r, Vector3 expected)
    {
        // The added tilt of a third of the turn about X makes the rotation a compound one, 90
        // degrees with 30 in the quarter-turn row, so a wrong order of factors in the affine form
        // would show.
        var display = new ZelDisplay
        {
            xzOrbitPlane = xz,
            scale = scale,
            displayPosition = at,
            displayRotation = Rotations.AngleAxis(turn, Vector3.UnitY) * Rotations.AngleAxis(turn / 3, Vector3.UnitX),
        };
        Assert.True(display.MapToSceneAffine(out Matrix3d linear, out Vector3d offset));
        Vector3 p = (linear * new Vector3d(r.X, r.Y, r.Z) + offset).ToVector3();
        Assert.True(Vector3.Distance(display.MapToScene(r, -1), p) < 1e-5f, "mapped to " + p);
        // The table's expected points assume no tilt, so they apply here just to the rows whose
        // turn, and with it the tilt, is zero. The other row is checked against MapToScene alone.
        if (turn == 0)
            Assert.True(Vector3.Distance(expected, p) < 1e-5f);
    }

    /// <summary>A massless body in uniform motion (nothing attracts it), shown by a display of the given mode.</summary>
    [Theory]
    [InlineData(ZelDisplay.DisplayMode.INTERPOLATE, 0.5)]
    [InlineData(ZelDisplay.DisplayMode.DIRECT, 0.0)]
    public void InterpolationShowsTheBodyWhereItWasAtTheControllersTime(ZelDisplay.DisplayMode mode, double back)
    {
        using var rig = new SceneRig();
        rig.Display.displayMode = mode;
        ZelBody drifter = rig.Body("Drifter", b =>
        {
            b.bodyInitData.r = new Vector3d(1, 2, 3);
            b.bodyInitData.v = new Vector3d(0.5, -1, 2);
        });
        drifter.Owner.Attach(new ZelDisplayBody());
        rig.Load();
        rig.Frames(3);

        // Sets the controller's clock half a time unit behind the core, the state left when a step
        // runs past the requested time. INTERPOLATE must then show the body 0.5 earlier than the
        // core's state, while DIRECT shows the core's state as it is.
        rig.Controller.elapsedWorldTime = rig.Core.TimeWorld() - 0.5;
        Assert.Equal(0.5, rig.Controller.TimeWorldOvershoot(), 1e-12);
        rig.Display.DisplayUpdate(rig.Core, rig.Controller.WorldTime());

        var s = new OrxBodyState();
        rig.Core.StateById(drifter.Id(), ref s, false);
        // Stepping back along the velocity is exact because the motion is uniform: with v = (0.5,
        // -1, 2) and back = 0.5 the body is shown (0.25, -0.5, 1) short of the core's position.
        Vector3d shown = s.r - back * s.v;
        // Scene y takes physics z and the reverse, as the rig's display lays the orbit plane in
        // xz.
        var expected = new Vector3((float)shown.x, (float)shown.z, (float)shown.y);
        Assert.True(Vector3.Distance(expected, drifter.Owner.Position) < 1e-5f);
    }

    /// <summary>
    /// Creates the markers as children of the display's object, named M0, M1 and so on. Made before
    /// Load they register in this order, so a marker's index equals its display id; made after Load
    /// they stay out of the table until DisplayObjectAdd is called.
    /// </summary>
    private static Marker[] Markers(SceneRig rig, int count)
    {
        var markers = new Marker[count];
        for (int i = 0; i < count; i++)
            markers[i] = rig.Scene.CreateObject("M" + i.ToString(CultureInfo.InvariantCulture), rig.DisplayObject).Attach(new Marker());
        return markers;
    }

    /// <summary>
    /// The table starts with 32 places and grows by 32 as soon as the last one is taken, not when
    /// the next object finds it full.
    /// </summary>
    [Fact]
    public void TheTableGrowsBy32WhenItFillsAndIdsCountFromZero()
    {
        using var rig = new SceneRig();
        rig.Controller.DEBUG = true;
        rig.Centre();
        rig.Load();
        rig.Frames(1);
        Assert.Equal(32, rig.Display.displayObjects.Length);
        Marker[] markers = Markers(rig, 33);
        using LogCapture cap = Log.Capture();
        // Thirty-one entries leave one place free, so the length is still 32. The add after the
        // loop takes that place and brings the length to 64, with a single log message.
        for (int i = 0; i < 31; i++)
            rig.Display.DisplayObjectAdd(markers[i]);
        Assert.Equal(32, rig.Display.displayObjects.Length);
        rig.Display.DisplayObjectAdd(markers[31]);
        Assert.Equal(64, rig.Display.displayObjects.Length);
        Assert.Equal(Enumerable.Range(0, 32).Select(i => (long)i), markers.Take(32).Select(m => m.DisplayId()));
        Assert.Equal(["Growing ZelDisplay array"], cap.Infos);
    }

    /// <summary>
    /// Removal keeps the live entries packed in the first numDO places by moving the last one into
    /// the gap, so an entry's index can change while its displayId does not.
    /// </summary>
    [Fact]
    public void RemovalMovesTheLastEntryIntoTheFreedPlace()
    {
        using var rig = new SceneRig();
        Marker[] markers = Markers(rig, 5);
        rig.Load();
        rig.Frames(1);
        Assert.Equal(5, rig.Display.numDO);
        rig.Display.DisplayObjectRemove(markers[3]);
        // Taking 3 out of [0, 1, 2, 3, 4] puts 4 in its place. Taking out 4, now the last entry,
        // moves nothing; destroying 0 later brings 2 to the front, giving [2, 1].
        Assert.Equal([0, 1, 2, 4], rig.Display.displayObjects.Take(rig.Display.numDO).Select(e => e.displayId));
        rig.Display.DisplayObjectRemove(markers[4]);
        Assert.Equal([0, 1, 2], rig.Display.displayObjects.Take(rig.Display.numDO).Select(e => e.displayId));

        // A destroyed object leaves by itself; a removed one asking again finds nothing.
        markers[0].Owner.DestroyNow();
        rig.Display.DisplayObjectRemove(markers[4]);
        Assert.Equal([2, 1], rig.Display.displayObjects.Take(rig.Display.numDO).Select(e => e.displayId));
    }

    /// <summary>
    /// A hook that takes out an entry (its own, or one already visited) during the update: every other
    /// object still gets its hook that frame.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 4)]
    [InlineData(0, 2)]
    public void AHookThatRemovesAnEntrySkipsNoOther(int remover, int removed)
    {
        using var rig = new SceneRig();
        Marker[] markers = Markers(rig, 5);
        bool done = false;
        markers[remover].hook = _ =>
        {
            // The hook runs again in the second frame, so the flag limits the removal to its first
            // call.
            if (!done)
                rig.Display.DisplayObjectRemove(markers[removed]);
            done = true;
        };
        rig.Load();
        rig.Frames(1);

        // Only an entry taken out before its turn misses its hook.
        Assert.Equal(markers.Select((_, i) => i == removed && removed > remover ? 0 : 1), markers.Select(m => m.hookCalls));
        // The rows cover a hook removing its own entry, one already visited, the last one and one
        // still to come. When marker 3 removes entry 0, entry 4 moves to index 0, which a plain
        // upward walk has already passed; its hook count of 1 shows that the update still reaches
        // it.
        Assert.Equal(4, rig.Display.numDO);
        Assert.DoesNotContain(rig.Display.displayObjects.Take(4), e => e.displayId == removed);
        // In the next frame the table is stable again, so the four remaining markers must each
        // gain exactly one more call.
        rig.Frames(1);
        Assert.All(markers.Where((_, i) => i != removed), m => Assert.Equal(2, m.hookCalls));
    }

    /// <summary>
    /// Moving an object and running its hook are decided separately: an id of -1 or one with no
    /// body leaves the object in place but still runs the hook, while a disabled object gets
    /// neither. None of these cases may log a warning or an error.
    /// </summary>
    [Fact]
    public void ObjectsWithoutABodyOrDisabledStayPutWithTheirHookOnlyWhenEnabled()
    {
        using var rig = new SceneRig();
        rig.Centre();
        Marker[] markers = Markers(rig, 3);
        markers[0].bodyId = -1;
        markers[1].bodyId = 999;
        markers[2].bodyId = 0;
        markers[2].displayEnabled = false;
        // The start position is set away from the origin so that any mapped position written to
        // the object would show up as a change.
        foreach (Marker m in markers)
            m.Owner.Position = new Vector3(7, 7, 7);
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(3);

        Assert.All(markers, m => Assert.Equal(new Vector3(7, 7, 7), m.Owner.Position));
        Assert.Equal([3, 3, 0], markers.Select(m => m.hookCalls));
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
    }

    /// <summary>
    /// An entry without a body (-1) never asks the core for a state. Updated while a step runs, where
    /// every question is answered with a warning, the display asks only for the entry that has a body.
    /// </summary>
    [Fact]
    public void AnEntryWithoutABodyNeverAsksTheCore()
    {
        using var rig = new SceneRig();
        // In this mode a step started in one frame's late update may still be running during the
        // next frame's update, which is the moment the probe needs.
        rig.Controller.evolveMode = ZelController.EvolveMode.IJOB_LATEUPDATE;
        rig.Centre();
        Marker[] markers = Markers(rig, 2);
        (markers[0].bodyId, markers[1].bodyId) = (-1, 0);
        var warnings = new List<string>();
        int frame = 0;
        rig.Scene.CreateObject("probe").Attach(new Probe
        {
            update = _ =>
            {
                // The first update comes before any step has been started, so the probe waits for
                // the second and asserts that a step is indeed running.
                if (++frame != 2)
                    return;
                Assert.True(rig.Core.IsRunning());
                using LogCapture inner = Log.Capture();
                // An extra display update, made by hand during the step. The inner capture keeps
                // its warnings apart from those of the ordinary updates; the one warning names id
                // 0, so the marker with -1 asked nothing. Three frames plus this call give the
                // four hook calls expected below.
                rig.Display.DisplayUpdate(rig.Core, rig.Controller.WorldTime());
                warnings.AddRange(inner.Warnings);
            },
        });
        rig.Load();
        rig.Frames(3);

        Assert.Equal(["Get state while running for id 0. Queue command instead??"], warnings);
        // Both hooks still ran in that extra update.
        Assert.Equal([4, 4], markers.Select(m => m.hookCalls));
    }

    /// <summary>
    /// Removing the body through the controller leaves its scene object alive. The object must then
    /// stay where it was last shown, and the ZelBody still reports its old id of 1.
    /// </summary>
    [Fact]
    public void AnObjectShowingABodyFollowsItAndStopsWhenTheCoreFreesTheSlot()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 1);
        rig.Load();
        rig.Frames(2);
        Vector3 p = ship.Owner.Position;
        rig.Frames(2);
        Assert.NotEqual(p, ship.Owner.Position);
        rig.Controller.BodyRemove(ship);
        // The resting position is read after the removal and before the next frames, so any later
        // move of the object would be caught.
        p = ship.Owner.Position;
        rig.Frames(2);
        Assert.Equal(p, ship.Owner.Position);
        Assert.Equal(1, ship.Id());
    }

    /// <summary>
    /// When the core itself removes a body, the first registered object showing it is destroyed and
    /// its trajectory id leaves the set. A second object showing the same body survives, but its
    /// entry is detached from the id.
    /// </summary>
    [Fact]
    public void ABodyTheCoreRemovesTakesTheFirstObjectShowingItAndItsPredictedTrajectory()
    {
        using var rig = new SceneRig();
        rig.Controller.orbitScale = 1;
        rig.Controller.orbitMass = 1;
        ZelBody planet = rig.Centre("Planet");
        planet.radius = 0.5;
        planet.Owner.Attach(new ZelCollider { collisionType = OrxPhysicsCore.CollisionType.ABSORB });
        // The rock starts 0.05 outside the planet's radius of 0.5 and moves inward at 10, so it
        // reaches the surface after about 0.005 time units.
        ZelBody rock = rig.Body("Rock", b =>
        {
            b.bodyInitData.r = new Vector3d(0.55, 0, 0);
            b.bodyInitData.v = new Vector3d(-10, 0, 0);
        });
        rock.Owner.Attach(new ZelCollider());
        rock.Owner.Attach(new ZelDisplayBody { showTrajectory = true, trajLine = rock.Owner.Attach(new Polyline()) });
        Marker second = Markers(rig, 1)[0];
        second.bodyId = 1;
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(1);
        Assert.Equal([1], rig.Controller.TrajectoryBodies());
        rig.Frames(10);

        Assert.Contains("Body 1 removed event=COLLISION", cap.Infos);
        Assert.True(rock.Owner.IsDestroyed);
        Assert.False(second.Owner.IsDestroyed);
        Assert.Equal(1, rig.Display.numDO);
        Assert.Same(second, rig.Display.displayObjects[0].gdo);
        Assert.Empty(rig.Controller.TrajectoryBodies());
        // The rock's id was the only one in the set, so with it gone the look-ahead copy of the
        // core is dropped as well.
        Assert.Null(rig.Core.OrqTrajectory());
        Assert.Empty(cap.Errors);

        // The next body gets the freed id, and no predicted trajectory it did not ask for; the object
        // that stayed registered neither moves to it nor runs its hook for it.
        Vector3 left = second.Owner.Position;
        int hooked = second.hookCalls;
        ZelBody next = rig.Body("Next", b => b.bodyInitData.r = new Vector3d(3, 0, 0));
        rig.Controller.BodyAdd(next);
        Assert.Equal(1, next.Id());
        rig.Frames(1);
        Assert.Empty(rig.Controller.TrajectoryBodies());
        Assert.Equal(left, second.Owner.Position);
        Assert.Equal(hooked, second.hookCalls);
        // Losing its body resets the entry to -1 and also silences its hook, as the unchanged
        // count shows. An entry registered with -1 from the start differs: its hook keeps running.
        Assert.Equal(-1, rig.Display.displayObjects[0].bodyId);
    }

    /// <summary>
    /// A body removed by the controller, with its object (and model), orbit line and periapsis marker,
    /// and a moon (which flies on) whose orbit line is drawn about it: once another body takes its id, nothing of the
    /// old body's shows the newcomer. Its object stays where it was, hidden, the lines are empty and
    /// the marker hidden, while the newcomer's own display follows the newcomer.
    /// </summary>
    [Fact]
    public void DisplaysOfARemovedBodyLetGoOfItAndNeverShowTheBodyThatTakesItsId()
    {
        using var rig = new SceneRig();
        // With DIRECT the newcomer's place can be compared with the core's current state, without
        // allowing for interpolation back to the controller's time.
        rig.Display.displayMode = ZelDisplay.DisplayMode.DIRECT;
        ZelBody centre = rig.Centre(mass: 100);
        ZelBody planet = rig.Orbiter("Planet", centre, 10, mass: 1);
        SceneObject model = rig.Scene.CreateObject("Planet model", planet.Owner);
        planet.Owner.Get<ZelDisplayBody>()!.displayGO = model;
        ZelBody moon = rig.Orbiter("Moon", planet, 0.5);
        ZelDisplayOrbit planetOrbit = OrbitLine(rig, planet, centre);
        ZelDisplayOrbit moonOrbit = OrbitLine(rig, moon, planet);
        ZelDisplayOrbitPoint periapsis = planetOrbit.Owner.Scene.CreateObject("Periapsis", rig.DisplayObject)
            .Attach(new ZelDisplayOrbitPoint { displayOrbit = planetOrbit, orbitPoint = Runtime.Core.Orbits.Orbital.OrbitPoint.PERIAPSIS });
        rig.Load();
        rig.Frames(3);
        Assert.Equal(200, planetOrbit.lineR!.PositionCount);
        Assert.Equal(200, moonOrbit.lineR!.PositionCount);

        using LogCapture cap = Log.Capture();
        int id = planet.Id();
        rig.Controller.BodyRemove(planet);
        // Both positions are taken after the removal but before the id is reused, so they are the
        // places where the old body's displays must stay.
        Vector3 planetLeft = planet.Owner.Position, markerLeft = periapsis.Owner.Position;
        ZelBody newcomer = rig.Body("Newcomer", b => b.bodyInitData.r = new Vector3d(-4, 3, 0));
        newcomer.Owner.Attach(new ZelDisplayBody());
        rig.Controller.BodyAdd(newcomer);
        // After Load a new body takes two calls: BodyAdd gives it an id, here the freed one, and
        // DisplayObjectAdd then registers its display under that id.
        rig.Display.DisplayObjectAdd(newcomer.Owner.Get<ZelDisplayBody>()!);
        Assert.Equal(id, newcomer.Id());
        rig.Frames(5);

        Assert.Equal(planetLeft, planet.Owner.Position);
        Assert.False(model.ActiveSelf);
        Assert.Equal(0, planetOrbit.lineR.PositionCount);
        Assert.False(planetOrbit.lineR.Enabled);
        // The moon still exists, but its line was drawn about the removed planet. Without a centre
        // the line has to be emptied, or it would be drawn about the newcomer.
        Assert.Equal(0, moonOrbit.lineR.PositionCount);
        Assert.False(periapsis.Owner.ActiveSelf);
        Assert.Equal(markerLeft, periapsis.Owner.Position);
        var s = new OrxBodyState();
        Assert.True(rig.Core.StateById(id, ref s, false));
        Assert.True(Vector3.Distance(new Vector3((float)s.r.x, (float)s.r.z, (float)s.r.y), newcomer.Owner.Position) < 1e-5f);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);

        // Showing the display again does not bring back what showed the old body.
        rig.Display.ActiveSet(false);
        // Reactivating the display switches its objects on again, so this checks that a hidden
        // model and an emptied line of a removed body are left out of that.
        rig.Display.ActiveSet(true);
        rig.Frames(2);
        Assert.False(model.ActiveSelf);
        Assert.Equal(planetLeft, planet.Owner.Position);
        Assert.Equal(0, planetOrbit.lineR.PositionCount);
    }

    /// <summary>A gravity body's orbit line about its centre, on an object of its own under the display.</summary>
    private static ZelDisplayOrbit OrbitLine(SceneRig rig, ZelBody body, ZelBody centre)
    {
        // The Polyline goes on the same object as the orbit display, whose lineR the tests read
        // without ever setting it. A centre that has no display body yet is given one; an existing
        // one is reused, so that the centre isn't registered twice.
        SceneObject o = rig.Scene.CreateObject(body.Name + " orbit", rig.DisplayObject);
        o.Attach(new Polyline());
        return o.Attach(new ZelDisplayOrbit
        {
            bodyToDisplay = body.Owner.Get<ZelDisplayBody>(),
            centerDisplayBody = centre.Owner.Get<ZelDisplayBody>() ?? centre.Owner.Attach(new ZelDisplayBody()),
        });
    }

    /// <summary>
    /// Without a line to draw on, the request is turned down before it reaches the controller: the
    /// id set stays empty and no look-ahead copy is made. Five frames yield a single warning, so it
    /// isn't repeated per frame.
    /// </summary>
    [Fact]
    public void ATrajectoryWithoutALineIsNotAskedForAndWarnsOnce()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 1);
        ship.Owner.Get<ZelDisplayBody>()!.showTrajectory = true;
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(5);
        Assert.Equal(["Ship wants a predicted trajectory but has no line for it; none is drawn"], cap.Warnings);
        Assert.Empty(rig.Controller.TrajectoryBodies());
        Assert.Null(rig.Core.OrqTrajectory());
    }

    /// <summary>The ring's points oldest first, all but the newest: ordered by the recorded times.</summary>
    [Fact]
    public void ARingOf200PointsDraws199OldestFirst()
    {
        using var rig = new SceneRig();
        rig.Controller.orbitScale = 1;
        rig.Controller.orbitMass = 1;
        rig.Controller.trajLookAhead = 3;
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 1, trajectory: true);
        rig.Load();
        rig.Frames(37);

        OrxCore copy = rig.Core.OrqTrajectory()!;
        Assert.Equal(200, (int)copy.GetParm(OrxCore.TRAJ_NUMSTEPS_PARM));
        Polyline line = ship.Owner.Get<Polyline>()!;
        Assert.Equal(199, line.PositionCount);
        // A ring's storage order need not be time order once old points are overwritten, so the
        // records are sorted by time before point k of the line is compared with the k-th oldest.
        OrxBodyState[] byTime = [.. copy.RecordedOutputOrxUnits().AsReadOnlySpan().ToArray().OrderBy(s => s.t)];
        Assert.Equal(200, byTime.Length);
        for (int k = 0; k < 199; k++)
        {
            Vector3 expected = rig.Display.MapToScene(byTime[k].r.ToVector3(), 0);
            Assert.True(Vector3.Distance(expected, line.GetPosition(k)) < 1e-6f, "point " + k.ToString(CultureInfo.InvariantCulture));
        }
        // The newest point lies three time units past the controller's time, to within one interval.
        double ahead = rig.Controller.WorldTime() + 3;
        // With a look-ahead of 3 spread over 200 steps an interval is 0.015, so the newest record
        // may lag the full look-ahead by at most that much.
        Assert.InRange(byTime[^1].t, ahead - 3.0 / 200, ahead);
    }

    /// <summary>
    /// The same radius is given once in kilometres and once in metres. Both must be converted to
    /// the controller's kilometres and give a scale of 2 × 6371 × 0.001 = 12.742, the diameter and
    /// not the radius.
    /// </summary>
    [Theory]
    [InlineData(6371.0, VyrUnits.Units.SI_km)]
    [InlineData(6.371e6, VyrUnits.Units.SI)]
    public void AModelIsSizedFromTheBodysRadiusInTheControllersUnits(double radius, VyrUnits.Units units)
    {
        using var rig = new SceneRig(VyrUnits.Units.SI_km);
        rig.Controller.orbitScale = 6371;
        rig.Controller.orbitMass = VyrUnits.earthMassKg;
        rig.Display.scale = 0.001f;
        ZelBody earth = rig.Body("Earth", b =>
        {
            b.mass = VyrUnits.earthMassKg;
            b.radius = radius;
            b.propagator = Propagator.FIXED;
            b.bodyInitData.units = units;
        });
        SceneObject model = rig.Scene.CreateObject("Earth model", earth.Owner);
        earth.Owner.Attach(new ZelDisplayBody { displayGO = model });
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(1);
        // The display's scale is a float: 0.001f is 1.00000005e-3, which the product keeps.
        Assert.Equal(new Vector3(12.742f), model.LocalScale, new Vector3Within(2e-6f));
        // Neighbouring floats near 12.742 lie about 1e-6 apart, so the slight excess in 0.001f is
        // enough to show as 12.742001 in the log. The tolerance of 2e-6 above allows for about two
        // such steps.
        Assert.Contains("Earth scale:<12.742001, 12.742001, 12.742001>", cap.Infos);
    }

    /// <summary>Spun at the Earth's rate from the sidereal time of the start, the model's meridian keeps pace with Greenwich.</summary>
    [Fact]
    public void AnEarthSpunFromTheSiderealTimeOfTheStartKeepsPaceWithGreenwich()
    {
        const double earthRate = 7.2921158553e-5;
        using var rig = new SceneRig(VyrUnits.Units.SI_km);
        rig.Controller.orbitScale = 6371;
        rig.Controller.orbitMass = VyrUnits.earthMassKg;
        rig.Controller.timeScale = ZelController.TimeScale.WORLD;
        rig.Controller.worldSecPerGameSec = 3600;
        (rig.Controller.year, rig.Controller.month, rig.Controller.day, rig.Controller.utc) = (2024, 3, 20, 6);
        ZelBody earth = rig.Body("Earth", b =>
        {
            b.mass = VyrUnits.earthMassKg;
            b.propagator = Propagator.FIXED;
            b.rotationRate = earthRate;
            b.rotationAxis = Vector3.UnitZ;
        });
        SceneObject model = rig.Scene.CreateObject("Earth model", earth.Owner);
        // Radius scaling is switched off because the body has no radius set and the test concerns
        // the model's rotation alone.
        earth.Owner.Attach(new ZelDisplayBody { displayGO = model, rotateDisplayGO = true, computeEarthOffset = true, scaleUsingBodyRadius = false });
        rig.Load();
        rig.Frames(90);

        // The core's world time counts seconds here, so dividing by 86400 turns it into days to
        // add to the Julian date of the start.
        double jd = rig.Controller.startTimeJD + rig.Core.TimeWorld() / 86400;
        double greenwich = Orbital.GreenwichSiderealTime(jd);
        Vector3 meridian = Rotations.Rotate(model.Rotation, Vector3.UnitX);
        // About the scene's +Y the model turns by minus the sidereal angle: +X goes to (cos θ, 0, sin θ).
        double angle = System.Math.Atan2(meridian.Z, meridian.X);
        // Atan2 gives an angle from -π to π, which may differ from the sidereal angle by a whole
        // turn. The remainder removes that: -1 against 5.2832 differs by -6.2832, which comes out
        // as about 0.
        double difference = System.Math.IEEERemainder(angle - greenwich, 2 * System.Math.PI);
        // At the Earth's rate 1e-4 radians correspond to roughly 1.4 seconds of rotation.
        Assert.True(System.Math.Abs(difference) < 1e-4, "off by " + difference.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Four requests from two displays, for ids 5, 2, 5 and 2, must merge into the sorted set [2,
    /// 5] and be served by one look-ahead copy, while each of the four lines is still drawn.
    /// </summary>
    [Fact]
    public void TrajectoryIdsOfAllDisplaysMakeOneSortedSetAndOneCopy()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        for (int i = 1; i <= 5; i++)
            rig.Orbiter("S" + i.ToString(CultureInfo.InvariantCulture), centre, 1 + i);
        SceneObject otherObject = rig.Scene.CreateObject("Other display", rig.ControllerObject);
        otherObject.Attach(new ZelDisplay { zelController = rig.Controller });
        Marker[] first = Markers(rig, 3);
        (first[0].bodyId, first[1].bodyId, first[2].bodyId) = (5, 2, 5);
        var second = rig.Scene.CreateObject("M", otherObject).Attach(new Marker { bodyId = 2 });
        foreach (Marker m in first.Append(second))
        {
            m.trajectory = true;
            m.line = m.Owner.Attach(new Polyline());
        }
        OrxCore? copyAtStart = null;
        // Keeps the copy that exists when the controller reports its start. Finding the same
        // instance after three frames shows that it was built with the full set and not rebuilt.
        rig.Controller.ControllerStartedCallbackAdd(c => copyAtStart = c.OrxCore()!.OrqTrajectory());
        rig.Load();
        rig.Frames(3);

        Assert.Equal([2, 5], rig.Controller.TrajectoryBodies());
        Assert.NotNull(copyAtStart);
        Assert.Same(copyAtStart, rig.Core.OrqTrajectory());
        Assert.Equal([2, 5], copyAtStart.RecordedBodies().AsReadOnlySpan().ToArray());
        Assert.All(first.Append(second), m => Assert.Equal(199, m.line!.PositionCount));
    }

    /// <summary>
    /// A marker may ask for a trajectory and have a line yet show no body. Its id of -1 must not
    /// enter the set, or a copy would be made for a body that doesn't exist.
    /// </summary>
    [Fact]
    public void IdsOfMinusOneMakeNoLookAheadSet()
    {
        using var rig = new SceneRig();
        rig.Centre();
        Marker m = Markers(rig, 1)[0];
        m.trajectory = true;
        m.line = m.Owner.Attach(new Polyline());
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(2);
        Assert.Null(rig.Core.OrqTrajectory());
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void TrajectoriesAskedForBeforeStartAreKeptAndTheCopyIsMadeOnce()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        rig.Orbiter("Ship", centre, 1);
        // The request precedes Load, when no body has an id yet; 1 is the id the ship will get as
        // the second body.
        rig.Controller.TrajectoryAdd(1);
        OrxCore? copyAtStart = null;
        rig.Controller.ControllerStartedCallbackAdd(c => copyAtStart = c.OrxCore()!.OrqTrajectory());
        rig.Load();
        rig.Frames(2);
        Assert.Equal([1], rig.Controller.TrajectoryBodies());
        Assert.NotNull(copyAtStart);
        Assert.Same(copyAtStart, rig.Core.OrqTrajectory());

        // Asked for after start: the copy is made again, once, before the next step.
        rig.Controller.TrajectoryAdd(0);
        rig.Controller.TrajectoryAdd(0);
        rig.Frames(1);
        OrxCore remade = rig.Core.OrqTrajectory()!;
        Assert.NotSame(copyAtStart, remade);
        Assert.Equal([0, 1], remade.RecordedBodies().AsReadOnlySpan().ToArray());
        // With no new request the copy must survive further frames, so rebuilding depends on a
        // change of the set and not on the passing of a frame.
        rig.Frames(2);
        Assert.Same(remade, rig.Core.OrqTrajectory());
    }

    [Fact]
    public void ABodyDisplayAddedAfterStartDrawsItsTrajectoryAndLeavesTheSetWhenDestroyed()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        rig.Load();
        rig.Frames(1);
        ZelBody ship = rig.Body("Ship", b =>
        {
            b.centerBody = centre;
            b.bodyInitData.initData = InitDataType.COE;
            b.bodyInitData.a = 2;
        });
        // BodyAdd comes before DisplayObjectAdd because the display registers under the body's id,
        // which the ship receives here.
        rig.Controller.BodyAdd(ship);
        var shown = ship.Owner.Attach(new ZelDisplayBody { showTrajectory = true, trajLine = ship.Owner.Attach(new Polyline()) });
        rig.Display.DisplayObjectAdd(shown);
        rig.Frames(2);
        Assert.Equal([ship.Id()], rig.Controller.TrajectoryBodies());
        Assert.Equal(199, shown.trajLine!.PositionCount);

        // Destroy is followed by a frame before the checks, by which time the object must have
        // left both the display's table and the controller's trajectory set.
        ship.Owner.Destroy();
        rig.Frames(1);
        Assert.Empty(rig.Controller.TrajectoryBodies());
        Assert.Equal(0, rig.Display.numDO);
    }

    /// <summary>
    /// With DEBUG on, a NaN position ends the display's update at the object concerned and pauses
    /// the player. The marker registered after the ship therefore keeps its count of 1 from the
    /// good frame.
    /// </summary>
    [Fact]
    public void ANaNPositionStopsTheDisplaysFrameAndPausesThePlayerInDebug()
    {
        using var rig = new SceneRig();
        rig.Controller.DEBUG = true;
        ZelBody centre = rig.Centre();
        rig.Orbiter("Ship", centre, 1);
        Marker after = Markers(rig, 1)[0];
        rig.Load();
        rig.Frames(1);
        Assert.Equal(1, after.hookCalls);
        // A NaN scale makes the ship's mapped position NaN while the core's own state stays valid.
        rig.Display.scale = float.NaN;
        using LogCapture cap = Log.Capture();
        rig.Frames(3);

        Assert.True(rig.Player.IsPaused);
        Assert.Equal(1, after.hookCalls);
        // Three frames are requested, but the two messages, the named object and the dump of the
        // core, appear once: the pause keeps the later frames from repeating them.
        Assert.Equal(2, cap.Errors.Count);
        Assert.Equal("Transform assign has NaN - PAUSING Ship", cap.Errors[0]);
        Assert.StartsWith("PAUSED!! Orx Dump Orx DUMPALL:", cap.Errors[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Deactivating hides the model and the line and freezes positions, but keeps the registration:
    /// the dump still lists the ship at index 0 with body id 1.
    /// </summary>
    [Fact]
    public void ActiveSetHidesEverythingAndStopsTheUpdates()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 1, trajectory: true);
        SceneObject model = rig.Scene.CreateObject("model", ship.Owner);
        ship.Owner.Get<ZelDisplayBody>()!.displayGO = model;
        rig.Load();
        rig.Frames(2);
        using LogCapture cap = Log.Capture();
        rig.Display.ActiveSet(false);
        Vector3 p = ship.Owner.Position;
        rig.Frames(2);

        Assert.Equal(["Active SetRigDisplay"], cap.Infos);
        Assert.False(model.ActiveSelf);
        Assert.False(ship.Owner.Get<Polyline>()!.Enabled);
        Assert.Equal(p, ship.Owner.Position);
        Assert.Equal("ZelC: RigDisplay\n   0 Ship type=ZelDisplayBody bid=1\n", rig.Display.DumpAll());
    }

    /// <summary>
    /// The display is both a child of the controller and linked to it through zelController. After
    /// the scene is loaded the controller must list it once, not once for each link.
    /// </summary>
    [Fact]
    public void AControllerDisplayPairIsMadeFromCode()
    {
        var scene = new Scene("pair");
        (SceneObject controller, SceneObject display) = ZelTools.ControllerDisplayPair(scene, "Solar", VyrUnits.Units.AU);
        Assert.Equal(("SolarController", "SolarDisplay"), (controller.Name, display.Name));
        Assert.Same(controller, display.Parent);
        Assert.Equal(VyrUnits.Units.AU, controller.Get<ZelController>()!.defaultUnits);
        Assert.Same(controller.Get<ZelController>(), display.Get<ZelDisplay>()!.zelController);
        using var player = new Player();
        player.LoadScene(scene);
        Assert.Equal([display.Get<ZelDisplay>()!], controller.Get<ZelController>()!.Displays());
    }
}
