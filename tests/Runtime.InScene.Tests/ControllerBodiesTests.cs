/*
 * Checks how a ZelController turns the bodies of a scene into bodies of the core at start-up, and
 * how they are removed and added again later. Each test builds a SceneRig, sets up bodies on it,
 * loads it and runs a few frames, then reads ids, states, log lines or the physics job. Bodies are
 * added during the frames and not by Load, so controller settings, centres and callbacks must be
 * in place beforehand, and a log capture opened after Load still sees the refusals. A body that
 * was not added reports the id -1.
 */
using Platform.Resources;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Forces;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Runtime.InScene.Tests;

public class ControllerBodiesTests
{
    // The Earth's gravitational parameter in km³/s², from the constants of the unit table.
    private static readonly double Mu = VyrUnits.NEWTONS_G_KM * VyrUnits.earthMassKg;

    // The centre of the table's bodies sits off the origin, so relative states show as such.
    private static readonly Vector3d EarthAt = new(1000, 0, 0);

    /// <summary>
    /// A controller in kilometres with scales near those of an Earth orbit. The date fixes the
    /// core's start, which the epoch test needs to be far from its satellite's epoch.
    /// </summary>
    private static SceneRig KilometreRig()
    {
        var rig = new SceneRig(VyrUnits.Units.SI_km);
        rig.Controller.orbitScale = 10000;
        rig.Controller.orbitMass = VyrUnits.earthMassKg;
        (rig.Controller.year, rig.Controller.month, rig.Controller.day) = (2020, 2, 2);
        return rig;
    }

    /// <summary>
    /// Fixed and at rest, so a satellite's velocity relative to it is also its absolute velocity,
    /// while positions differ by EarthAt.
    /// </summary>
    private static ZelBody Earth(SceneRig rig) => rig.Body("Earth", b =>
    {
        b.mass = VyrUnits.earthMassKg;
        b.propagator = Propagator.FIXED;
        b.bodyInitData.units = VyrUnits.Units.SI_km;
        b.bodyInitData.r = EarthAt;
    });

    /// <summary>Each kind of initial data, given in metres to a controller in kilometres, with the state it must give.</summary>
    public static TheoryData<string, Vector3d, Vector3d> Kinds()
    {
        // About 7.55 km/s, the circular speed sqrt(μ/r) at 7000 km.
        double vCircle = System.Math.Sqrt(Mu / 7000);
        // From apsides of 8000 and 6000 km: (8000 - 6000) / 14000, with a semi-major axis of 7000
        // km.
        double e = 1.0 / 7;
        // The speed at periapsis, where r = a(1 - e) = 6000 km: about 8.71 km/s.
        double vPeri = System.Math.Sqrt(Mu * (1 + e) / (7000 * (1 - e)));
        // The same law for e = 1.5 at a periapsis of 7000 km: v² = μ(1 + e)/r, about 11.93 km/s.
        double vHyperbola = System.Math.Sqrt(Mu * 2.5 / 7000);
        // The names are the cases of Describe and must match them letter for letter: an unknown
        // name gets no state there and would be compared as a default record.
        return new TheoryData<string, Vector3d, Vector3d>
        {
            { "RV_ABSOLUTE", new(7000, 0, 0), new(0, 7.5, 0) },
            { "RV_ABSOLUTE FIXED", new(7000, 1000, 0), default },
            { "RV_RELATIVE", EarthAt + new Vector3d(0, 7000, 0), new(-7.5, 0, 0) },
            { "COE", EarthAt + new Vector3d(0, 7000, 0), new(-vCircle, 0, 0) },
            { "COE KEPLER", EarthAt + new Vector3d(7000, 0, 0), new(0, vCircle, 0) },
            { "COE_ApoPeri", EarthAt + new Vector3d(6000, 0, 0), new(0, vPeri, 0) },
            { "COE_HYPERBOLA", EarthAt + new Vector3d(7000, 0, 0), new(0, vHyperbola, 0) },
            { "LATLONG_POS", EarthAt + new Vector3d(0, 0, 7000), default },
        };
    }

    private static void Describe(ZelBody b, string kind)
    {
        BodyInitData d = b.bodyInitData;
        // Metres, while the controller and the Earth are in kilometres, so each row also tests the
        // conversion.
        d.units = VyrUnits.Units.SI;
        switch (kind)
        {
            case "RV_ABSOLUTE":
                (d.r, d.v) = (new Vector3d(7e6, 0, 0), new Vector3d(0, 7500, 0));
                break;
            case "RV_ABSOLUTE FIXED":
                b.propagator = Propagator.FIXED;
                d.r = new Vector3d(7e6, 1e6, 0);
                break;
            case "RV_RELATIVE":
                d.initData = InitDataType.RV_RELATIVE;
                (d.r, d.v) = (new Vector3d(0, 7e6, 0), new Vector3d(-7500, 0, 0));
                break;
            // The eccentricity stays at its default of 0, so this is a circle, and a true anomaly
            // of 90° moves the body a quarter turn on to +y, travelling towards -x.
            case "COE":
                d.initData = InitDataType.COE;
                (d.a, d.nu) = (7e6, 90);
                break;
            // Same circle, but the true anomaly stays 0, so the body starts on +x and travels
            // towards +y.
            case "COE KEPLER":
                b.propagator = Propagator.KEPLER;
                d.initData = InitDataType.COE;
                d.a = 7e6;
                break;
            // With the true anomaly left at 0 the body starts at periapsis, 6000 km from the
            // centre.
            case "COE_ApoPeri":
                d.initData = InitDataType.COE_ApoPeri;
                (d.apoapsis, d.periapsis) = (8e6, 6e6);
                break;
            case "COE_HYPERBOLA":
                d.initData = InitDataType.COE_HYPERBOLA;
                (d.periapsis, d.eccentricity) = (7e6, 1.5);
                break;
            case "LATLONG_POS":
                d.initData = InitDataType.LATLONG_POS;
                (d.latitude, d.longitude) = (90, 0);
                // A latitude of 90° points along +z, and the body's radius is taken as its
                // distance from the centre, which gives 7000 km.
                b.radius = 7e6;
                break;
        }
    }

    /// <summary>The body's state in kilometres (and in metres) as start-up left it, before the first step.</summary>
    private static (OrxBodyState km, OrxBodyState m) StartState(SceneRig rig, ZelBody body)
    {
        OrxBodyState km = default, m = default;
        // Registered before Load, so that it is in place when start-up ends. It reads the state
        // there because the frame may go on to step the bodies. If it did not run, both states
        // would stay at zero and the position checks would fail.
        rig.Controller.ControllerStartedCallbackAdd(c =>
        {
            Assert.True(c.BodyState(body, ref km, VyrUnits.Units.SI_km));
            Assert.True(c.BodyState(body, ref m, VyrUnits.Units.SI));
        });
        rig.Load();
        rig.Frames(1);
        return (km, m);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindOfInitialDataGivesItsStateInTheControllersUnits(string kind, Vector3d r, Vector3d v)
    {
        using SceneRig rig = KilometreRig();
        // Created first, since the satellite's set-up refers to it as its centre.
        ZelBody earth = Earth(rig);
        ZelBody sat = rig.Body("Sat", b =>
        {
            b.centerBody = earth;
            Describe(b, kind);
        });
        using LogCapture cap = Log.Capture();
        (OrxBodyState km, OrxBodyState m) = StartState(rig, sat);

        Assert.Empty(cap.Errors);
        // 1e-6 km is a millimetre, the same bound as the 1e-3 m used below for the state read in
        // metres; likewise 1e-9 km/s matches 1e-6 m/s.
        Assert.True(Vector3d.Distance(r, km.r) < 1e-6, kind + ": r = " + km.r);
        Assert.True(Vector3d.Distance(v, km.v) < 1e-9, kind + ": v = " + km.v);
        Assert.True(Vector3d.Distance(r * 1000, m.r) < 1e-3);
        Assert.True(Vector3d.Distance(v * 1000, m.v) < 1e-6);
    }

    /// <summary>
    /// The elements go to the core without their epoch, so a gravity body whose epoch lies far from the
    /// core's start is not refused; the body's own element set carries the epoch afterwards.
    /// </summary>
    [Fact]
    public void ElementsTakeTheCoresStartAsTheirEpochAndTheBodyKeepsItsOwn()
    {
        using SceneRig rig = KilometreRig();
        ZelBody earth = Earth(rig);
        ZelBody sat = rig.Body("Sat", b =>
        {
            b.centerBody = earth;
            Describe(b, "COE");
            // 8881 days before the rig's date of 2 February 2020, whose Julian date is 2458881.5.
            b.bodyInitData.startEpochJD = 2450000.5;
        });
        using LogCapture cap = Log.Capture();
        (OrxBodyState km, _) = StartState(rig, sat);
        Assert.Empty(cap.Errors);
        Assert.True(Vector3d.Distance(EarthAt + new Vector3d(0, 7000, 0), km.r) < 1e-6);
        Assert.Equal(2450000.5, sat.oe!.startEpochJD);
        // Given as 7e6 m: the body's own set holds the converted length in kilometres.
        Assert.Equal(7000, sat.oe.a, 1e-9);
        // The zeros are the r and v that the record was left with, not the state in the core,
        // which is (1000, 7000, 0) km.
        Assert.Equal("id=1 r=(0, 0, 0) v=(0, 0, 0) name=Sat", sat.ToString());
    }

    [Fact]
    public void ATwoLineSetPutsTheSatelliteOnItsModelBetweenPerigeeAndApogee()
    {
        using SceneRig rig = KilometreRig();
        ZelBody earth = Earth(rig);
        ZelBody sat = rig.Body("Molniya", b =>
        {
            b.centerBody = earth;
            b.propagator = Propagator.SGP4_RAILS;
            b.bodyInitData.initData = InitDataType.TWO_LINE_ELEMENT;
            b.bodyInitData.tleData = Sgp4Sets.Molniya;
        });
        (OrxBodyState km, _) = StartState(rig, sat);
        // Mean motion 2.0056 revolutions a day and e = 0.72: a = (μ / n²)^(1/3) ≈ 26 560 km.
        double n = 2.0056 * 2 * System.Math.PI / 86400;
        double a = System.Math.Cbrt(Mu / (n * n));
        // The distance must lie between perigee a(1 - e), about 7440 km, and apogee a(1 + e),
        // about 45 700 km. The one per cent on each side leaves room for the rounded elements and
        // for the model's perturbations.
        Assert.InRange(Vector3d.Distance(km.r, EarthAt), a * (1 - 0.72) * 0.99, a * (1 + 0.72) * 1.01);
        // The type table is indexed by the body's id.
        Assert.Equal(OrxCore.BodyType.SGP4, rig.Core.bodies.bodyType[sat.Id()]);
    }

    /// <summary>
    /// Each fault name selects a case in the test below, and the text must match a whole logged
    /// line.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "root COE", "Sat has no center body. Cannot add." },
        { "KEPLER absolute", "Propagator KEPLER requires an Orbit for Sat. Not added." },
        { "own centre", "Sat is its own center body. Cannot add." },
        { "unknown kind", "Unknown case: initial data kind 9 of Sat. Not added." },
        { "no set", "Sat has no two-line element set. Not added." },
        { "no orbit", "Sat: its initial data describe no orbit. Not added." },
        { "propagator out of the table", "Sat not added: Unsupported prop mode UNASSIGNED" },
    };

    /// <summary>Bad bodies are refused with a line naming them; start-up goes on with the next and calls back.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ABodyThatCannotBeAddedIsNamedAndSkipped(string fault, string error)
    {
        using var rig = new SceneRig();
        ZelBody sat = rig.Body("Sat", b =>
        {
            BodyInitData d = b.bodyInitData;
            switch (fault)
            {
                case "root COE":
                    d.initData = InitDataType.COE;
                    break;
                // The kind of data stays at its default, an absolute state, which gives a KEPLER
                // body no orbit to follow.
                case "KEPLER absolute":
                    b.propagator = Propagator.KEPLER;
                    break;
                case "own centre":
                    b.centerBody = b;
                    d.initData = InitDataType.COE;
                    break;
                case "unknown kind":
                    d.initData = (InitDataType)9;
                    break;
                // A centre is given, so that the missing text is the fault reported and not a
                // missing centre; the next two cases do the same.
                case "no set":
                    b.centerBody = rig.Centre("Other");
                    d.initData = InitDataType.TWO_LINE_ELEMENT;
                    break;
                case "no orbit":
                    b.centerBody = rig.Centre("Other");
                    // An apoapsis of 1 below a periapsis of 2: the fill refuses it, and the
                    // controller adds its own line naming the body.
                    d.initData = InitDataType.COE_ApoPeri;
                    (d.apoapsis, d.periapsis) = (1, 2);
                    break;
                case "propagator out of the table":
                    b.centerBody = rig.Centre("Other");
                    d.initData = InitDataType.RV_RELATIVE;
                    // A valid state one unit from the centre, which leaves the propagator as the
                    // fault.
                    d.r = new Vector3d(1, 0, 0);
                    b.propagator = Propagator.UNASSIGNED;
                    break;
            }
        });
        // Created after the faulty body; its id shows that start-up carried on past the refusal.
        ZelBody next = rig.Centre("Next");
        bool calledBack = false;
        rig.Controller.ControllerStartedCallbackAdd(_ => calledBack = true);
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(2);

        Assert.Equal(-1, sat.Id());
        Assert.True(next.Id() >= 0);
        Assert.True(calledBack);
        Assert.Contains(error, cap.Errors);
        // The refusal has to come from a check, not from an exception caught and logged on the
        // way.
        Assert.DoesNotContain(cap.Errors, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// CHILDREN finds the body under the controller, LIST the one in addBodies, and SCENE finds
    /// both.
    /// </summary>
    [Theory]
    [InlineData(ZelController.AddMode.CHILDREN, true, false)]
    [InlineData(ZelController.AddMode.LIST, false, true)]
    [InlineData(ZelController.AddMode.SCENE, true, true)]
    public void StartUpFindsItsBodiesByTheAddModeAndSkipsInactiveOnes(ZelController.AddMode mode, bool inside, bool outside)
    {
        using var rig = new SceneRig();
        ZelBody under = rig.Centre("Under");
        // At the root of the scene, outside the controller's own branch.
        SceneObject rootObject = rig.Scene.CreateObject("Elsewhere");
        ZelBody elsewhere = rootObject.Attach(new ZelBody { mass = 1, propagator = Propagator.FIXED });
        ZelBody hidden = rig.Centre("Hidden");
        hidden.Owner.SetActive(false);
        rig.Controller.addMode = mode;
        // Filled for each mode, so the CHILDREN row also shows that the list is ignored there.
        rig.Controller.addBodies = [elsewhere];
        rig.Load();
        rig.Frames(1);
        Assert.Equal((inside, outside, false), (under.Id() >= 0, elsewhere.Id() >= 0, hidden.Id() >= 0));
    }

    [Fact]
    public void ACycleOfCentresIsRefusedWithBothNamed()
    {
        using var rig = new SceneRig();
        ZelBody a = rig.Body("A", b => b.bodyInitData.initData = InitDataType.COE);
        ZelBody b2 = rig.Body("B", b => b.bodyInitData.initData = InitDataType.COE);
        // Set after both exist, as each refers to the other.
        a.centerBody = b2;
        b2.centerBody = a;
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(1);
        Assert.Equal((-1, -1), (a.Id(), b2.Id()));
        // Adding A first calls for its centre B, whose own centre leads back to A. B is therefore
        // refused first, and A then fails because its centre could not be added, which gives the
        // two lines.
        Assert.Contains("The center bodies of B lead back to A. Cannot add.", cap.Errors);
        Assert.Contains("A not added: its center body B could not be added.", cap.Errors);
    }

    [Fact]
    public void ASatelliteOfACentreThatCouldNotBeAddedFailsNamingBoth()
    {
        using var rig = new SceneRig();
        // Refused because a KEPLER body needs an orbit and this one has an absolute position.
        ZelBody planet = rig.Body("Planet", b =>
        {
            b.propagator = Propagator.KEPLER;
            b.bodyInitData.r = new Vector3d(1, 0, 0);
        });
        // No centre is assigned; it is found on the parent object, the planet.
        ZelBody moon = rig.Body("Moon", b => b.bodyInitData.initData = InitDataType.COE, planet.Owner);
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(1);
        Assert.Equal((-1, -1), (planet.Id(), moon.Id()));
        Assert.Contains("Moon not added: its center body Planet could not be added.", cap.Errors);
    }

    /// <summary>A note beside a body holds its two texts, a copy of the object keeps them, and the body is added as if it were not there.</summary>
    [Fact]
    public void ANoteBesideABodyHoldsItsTextsAndChangesNothing()
    {
        var note = new Orx2_Documentation();
        Assert.Equal(("info", ""), (note.info, note.url));

        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 2);
        ship.Owner.Attach(new Orx2_Documentation { info = "A ship on a circle", url = "https://example.org/ship" });
        SceneObject copy = rig.Scene.Clone(ship.Owner);
        Assert.Equal(("A ship on a circle", "https://example.org/ship"), (copy.Get<Orx2_Documentation>()!.info, copy.Get<Orx2_Documentation>()!.url));
        // Removed before Load, so that the copy is not picked up as a third body and does not
        // shift the ids.
        copy.Destroy();
        using LogCapture cap = Log.Capture();
        rig.Load();
        rig.Frames(3);

        // The centre took id 0, so the ship has the id it would get without the note.
        Assert.Equal(1, ship.Id());
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
    }

    [Fact]
    public void ACentreLookedUpOnTheParentIsAddedFirst()
    {
        using var rig = new SceneRig();
        ZelBody planet = rig.Centre("Planet");
        ZelBody moon = rig.Body("Moon", b => b.bodyInitData.initData = InitDataType.COE, planet.Owner);
        rig.Controller.addMode = ZelController.AddMode.LIST;
        // The list names the moon alone. Its centre is pulled in from the parent and must go into
        // the core first, hence ids 0 and 1.
        rig.Controller.addBodies = [moon];
        rig.Load();
        rig.Frames(1);
        Assert.Same(planet, moon.CenterBody());
        Assert.Equal((0, 1), (planet.Id(), moon.Id()));
    }

    [Fact]
    public void RemovedAndAddedAgainABodyKeepsItsIdWithItsForceOnceAndItsRadiusConvertedOnce()
    {
        using SceneRig rig = KilometreRig();
        ZelBody earth = Earth(rig);
        earth.Owner.Attach(new GravityJ2 { j2 = 1.08e-3, radius = 6.371e6, axis = new Vector3d(0, 0, 1) });
        // Replaces the kilometres set by Earth, so that both the position and the J2 radius have a
        // conversion to go through.
        earth.bodyInitData.units = VyrUnits.Units.SI;
        earth.bodyInitData.r = EarthAt * 1000;
        rig.Orbiter("Sat", earth, 7e6).bodyInitData.units = VyrUnits.Units.SI;
        rig.Load();
        rig.Frames(1);
        int id = earth.Id();
        double radiusBefore = J2RadiusKm(rig);
        Assert.Equal(6371, radiusBefore, 1e-9);

        rig.Controller.BodyRemove(earth);
        // Removal frees the slot and detaches the force; the body later gets the same slot back.
        Assert.Equal(OrxCore.BodyType.UNUSED, rig.Core.bodies.bodyType[id]);
        Assert.Equal(0, rig.Core.PhysicsJob().extAccelIndices.Length);
        rig.Controller.BodyAdd(earth);

        Assert.Equal(id, earth.Id());
        // One entry and not two: the force that belongs to the body is registered again without
        // doubling.
        Assert.Equal(1, rig.Core.PhysicsJob().extAccelIndices.Length);
        // Compared exactly. Converting an already converted radius would give 6.371 in place of
        // 6371.
        Assert.Equal(radiusBefore, J2RadiusKm(rig));
        // The component keeps the metres it was given; the conversion goes into the core's data
        // and not back into the scene, which is why adding twice is harmless.
        Assert.Equal(6.371e6, earth.Owner.Get<GravityJ2>()!.radius);
    }

    private static double J2RadiusKm(SceneRig rig)
    {
        // Takes the first external acceleration, so it needs at least one to be registered. The
        // radius is the y of its first data entry, held in internal lengths, and is scaled back to
        // kilometres here.
        int force = rig.Core.PhysicsJob().extAccelIndices[0];
        return rig.Core.ExternalAccelerationData(force)![0].y * rig.Core.OrxScaler().orxToWorldLen;
    }

    [Fact]
    public void RemovingABodyTwiceOrOneNeverAddedOnlyWarns()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        // An undefined kind, refused at start-up, so this body has no id when its removal is asked
        // for.
        ZelBody never = rig.Body("Never", b => b.bodyInitData.initData = (InitDataType)9);
        rig.Load();
        rig.Frames(1);
        using LogCapture cap = Log.Capture();
        rig.Controller.BodyRemove(centre);
        rig.Controller.BodyRemove(centre);
        rig.Controller.BodyRemove(never);
        // Three calls but two warnings: the first removal of the centre is a proper one.
        Assert.Equal(2, cap.Warnings.Count);
        Assert.Empty(cap.Errors);
        // The id outlasts the removal, which lets the body return under the same number.
        Assert.Equal(0, centre.Id());
    }

    [Fact]
    public void TheColliderTakesTheBodysRadiusInTheControllersUnitsAndItsMass()
    {
        using SceneRig rig = KilometreRig();
        ZelBody earth = Earth(rig);
        earth.radius = 6.371e6;
        earth.bodyInitData.units = VyrUnits.Units.SI;
        // Earth set this in kilometres; with the unit now metres the same numbers would mean
        // another place, so it is put at the origin.
        earth.bodyInitData.r = default;
        earth.Owner.Attach(new ZelCollider { collisionType = OrxPhysicsCore.CollisionType.ABSORB });
        ZelBody rock = rig.Orbiter("Rock", earth, 7000, mass: 5);
        // With useBodyMass off, the collider's 3 must win over the body's 5. The radius is left
        // unset and stays 0.
        rock.Owner.Attach(new ZelCollider { useBodyMass = false, inertialMass = 3, bounceFactor = 0.5 });
        rig.Load();
        rig.Frames(1);

        OrxPhysicsJob job = rig.Core.PhysicsJob();
        Assert.Equal(2, job.colliders.Length);
        // The colliders array holds indices into collisionInfo, so an entry is reached in two
        // steps.
        OrxPhysicsCore.ColliderInfo first = job.collisionInfo[job.colliders[0]];
        OrxPhysicsCore.ColliderInfo second = job.collisionInfo[job.colliders[1]];
        // Held in internal lengths: the 6.371e6 m must come back as 6371 km. The mass below is
        // compared in kilograms, without scaling.
        Assert.Equal(6371, first.radius * rig.Core.OrxScaler().orxToWorldLen, 1e-9);
        Assert.Equal((OrxPhysicsCore.CollisionType.ABSORB, VyrUnits.earthMassKg), (first.cType, first.massInertial));
        Assert.Equal((0.0, 3.0, 0.5), (second.radius, second.massInertial, second.bounceFactor));
    }

    [Fact]
    public void BodiesCannotBeAddedWhileAStepRunsAndABodyWithoutIdIsNotAskedFor()
    {
        using var rig = new SceneRig();
        // In this mode a step is still running while the scene's objects update, which is when the
        // probe below makes its calls.
        rig.Controller.evolveMode = ZelController.EvolveMode.IJOB_LATEUPDATE;
        ZelBody centre = rig.Centre();
        ZelBody late = rig.Body("Late", b => b.bodyInitData.r = new Vector3d(1, 0, 0));
        rig.Load();
        rig.Frames(1);
        // The first frame added this body; taking its id away makes it look as if it had not been,
        // so that the probe can try to add it.
        late.IdSet(ZelBody.NO_ID);
        var seen = new List<string>();
        // The two states start as true, so the assertions fail if the probe does not run.
        bool notAdded = true, unknownState = true, runningState = true;
        rig.Scene.CreateObject("probe").Attach(new Probe
        {
            update = _ =>
            {
                using LogCapture inner = Log.Capture();
                rig.Controller.BodyAdd(late);
                notAdded = late.Id() == -1;
                var s = new OrxBodyState();
                unknownState = rig.Controller.BodyState(late, ref s, VyrUnits.Units.DL);
                seen.AddRange(inner.Lines.Select(l => l.Level + " " + l.Text));
                // Emptied so that the lines already copied are not collected a second time after
                // the next call.
                inner.Clear();
                runningState = rig.Controller.BodyState(centre, ref s, VyrUnits.Units.DL);
                seen.AddRange(inner.Lines.Select(l => l.Level + " " + l.Text));
            },
        });
        rig.Frames(1);

        Assert.True(notAdded);
        Assert.False(unknownState);
        Assert.False(runningState);
        // Two lines for three calls: asking for the body without an id returns false and logs
        // nothing.
        Assert.Equal(
            ["Error Cannot add Late when running. Either mode=IMMEDIATE or AddPhysLoopCompleteCallback", "Warning Get state while running for id 0. Queue command instead??"],
            seen);
    }

    [Fact]
    public void AnEphemerisBodyReadsItsTableFromTheTextResources()
    {
        // The text resources are reached through a static member, so a unique name keeps this
        // table apart from those of other tests.
        string name = "zel-ephem-" + Guid.NewGuid().ToString("N");
        TextResources.Current.Add(name, "0 1 0 0 0 1 0\n100 0 1 0 -1 0 0\n200 -1 0 0 0 -1 0\n");
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        ZelBody tabled = rig.Body("Tabled", b =>
        {
            b.propagator = Propagator.EPHEMERIS;
            b.ephemFilename = name;
            b.ephemRelative = true;
            b.centerBody = centre;
        });
        ZelBody missing = rig.Body("Missing", b =>
        {
            b.propagator = Propagator.EPHEMERIS;
            // No text was added under this name, so the body must be refused with an error naming
            // both it and the file.
            b.ephemFilename = name + "-none";
        });
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(1);

        Assert.Equal(OrxCore.BodyType.EPHEMERIS, rig.Core.bodies.bodyType[tabled.Id()]);
        Assert.Equal(-1, missing.Id());
        Assert.Contains("failed to load ephemeric data Missing file=" + name + "-none", cap.Errors);
    }
}
