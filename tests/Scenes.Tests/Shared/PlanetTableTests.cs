/*
 * Checks the planet table read through Constants.GetObjectData: sample rows by value, one row per
 * enum value, and null with a logged error for a value that has no row. Two further tests cover
 * SolarObject records made outside the table: the defaults of a new one, and that cloning a scene
 * object copies its record instead of sharing it.
 */
using Platform.Scenes;
using Scenes.Shared;
using Scenes.SolarSystem;

namespace Scenes.Tests.Shared;

public class PlanetTableTests
{
    [Theory]
    [InlineData(Constants.Objects.None, 0f, 0f, 0f, false, 1f, 1f, true)]
    [InlineData(Constants.Objects.Sun, 0f, 0f, 7.25f, false, 0f, 26.5f, false)]
    [InlineData(Constants.Objects.Venus, 15f, 20f, 177f, true, 0.61f, 242f, true)]
    [InlineData(Constants.Objects.Uranus, 40f, 45f, 97f, false, 84f, 0.71f, true)]
    [InlineData(Constants.Objects.Neptune, 45f, 50f, 29.6f, false, 165f, 0.66f, true)]
    public void EveryTypeHasItsRow(Constants.Objects type, float xAxis, float zAxis, float tilt, bool clockwise,
        float years, float days, bool moving)
    {
        SolarObject row = Constants.GetObjectData(type)!;
        Assert.Equal(type, row.type);
        Assert.Equal((xAxis, zAxis, tilt, clockwise, years, days, moving),
            (row.xAxis, row.zAxis, row.rotationAngle, row.isRotationClockwise, row.orbitPeriodYears, row.rotationPeriodDays, row.isMoving));
        Assert.True(row.drawOrbit && row.isRotating);
    }

    [Fact]
    public void TheTableListsEveryTypeOnceInOrder()
    {
        // GetValues sorts by numeric value, so the rows must follow the enum's numbers; a missing,
        // repeated or misplaced row fails.
        Assert.Equal(Enum.GetValues<Constants.Objects>(), Constants.objects.Select(o => o.type));
    }

    [Fact]
    public void AValueWithoutARowIsReported()
    {
        using var cap = Log.Capture();
        // An enum value without a name prints as its number, hence the 42 in the message.
        Assert.Null(Constants.GetObjectData((Constants.Objects)42));
        Assert.True(cap.Contains(LogLevel.Error, "No planet table row for 42"));
    }

    [Fact]
    public void ANewRecordMovesSpinsAndDrawsWithPeriodsOfOne()
    {
        var o = new SolarObject();
        Assert.Equal((Constants.Objects.None, 1f, 1f, true, true, true, false, 0f),
            (o.type, o.orbitPeriodYears, o.rotationPeriodDays, o.drawOrbit, o.isMoving, o.isRotating, o.realWorldSimulation, o.orbitPeriodSeconds));
    }

    [Fact]
    public void AClonedPlanetGetsItsOwnRecord()
    {
        var scene = new Scene("clone");
        SceneObject planet = scene.CreateObject("planet");
        var motion = planet.Attach(new OrbitMotion { solarObject = new SolarObject { type = Constants.Objects.Mars } });
        var copy = scene.Clone(planet).Get<OrbitMotion>()!;
        // Written only to the copy: a shared record would show 99 on the source too, instead of
        // its default 0.
        copy.solarObject.xAxis = 99f;
        Assert.NotSame(motion.solarObject, copy.solarObject);
        Assert.Equal(0f, motion.solarObject.xAxis);
    }
}
