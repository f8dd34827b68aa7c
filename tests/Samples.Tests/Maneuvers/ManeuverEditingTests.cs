using Platform.UI;
using Samples.Maneuvers;
using Samples.Tests.Support;
using PositionMode = Samples.Maneuvers.ManeuverController.PositionMode;

namespace Samples.Tests.Maneuvers;

/// <summary>The panel's handlers, the refusals without markers, and removals.</summary>
public class ManeuverEditingTests
{
    private const double Mu = PlannerRig.Mu;

    public static TheoryData<string> Handlers =>
    [
        "slider R", "slider S", "slider W", "position slider", "orbit point", "field R", "field S", "field W",
        "position field", "delete", "maneuver choice", "execute",
        // A press counted markers before the last one went: the burn slider is no longer quiet and must refuse itself.
        "burn slider after the last delete",
    ];

    /// <summary>Works one of the panel's controls as a user would.</summary>
    private static void Work(ManeuverControllerCanvas c, string handler)
    {
        switch (handler)
        {
            case "slider R": c.sliderR!.Value = 40; break;
            case "slider S": c.sliderS!.Value = 40; break;
            case "slider W": c.sliderW!.Value = 40; break;
            case "position slider": c.orbitPosSlider!.Value = 40; break;
            case "orbit point": c.orbitPointDropdown!.Value = 1; break;
            case "field R": c.inputR!.Text = "0.1"; break;
            case "field S": c.inputS!.Text = "0.1"; break;
            case "field W": c.inputW!.Text = "0.1"; break;
            case "position field": c.orbitPos!.Text = "25"; break;
            case "delete": c.delManeuverButton!.Click(); break;
            case "maneuver choice": c.maneuverPointDropdown!.Owner.SetActive(true); c.maneuverPointDropdown.AddOptions(["1", "2"]); c.maneuverPointDropdown.Value = 1; break;
            case "execute": c.executeButton!.Owner.SetActive(true); c.executeButton.Click(); break;
            case "burn slider after the last delete": c.addManeuverButton!.Click(); c.delManeuverButton!.Click(); c.sliderR!.Value = 40; break;
        }
    }

    [Theory]
    [MemberData(nameof(Handlers))]
    public void WithoutMarkersEveryHandlerRefusesAndNothingIsIndexed(string handler)
    {
        using LogCapture log = Log.Capture();
        using var rig = new PlannerRig();
        rig.Load();
        Work(rig.Canvas, handler);
        Assert.Equal(0, rig.Controller.MarkerCount());
        Assert.Equal(-1, rig.Controller.GetActiveIndex());
        Assert.Null(rig.Controller.shipMarker);
        Assert.Empty(log.Errors);
        // The burn sliders are quiet until a button was pressed; every other control says why it did nothing.
        if (!handler.StartsWith("slider", StringComparison.Ordinal))
            Assert.Contains(log.Warnings, w => w.Contains("add one first", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutMarkersTheQueriesAndSetsRefuseWithoutIndexing()
    {
        using LogCapture log = Log.Capture();
        using var rig = new PlannerRig();
        rig.Load();
        ManeuverController mc = rig.Controller;

        Assert.Equal(default, mc.Dv(-1));
        Assert.Equal(default, mc.VelocityAtPoint(-1));
        mc.DvSet(new Vector3d(0, 0.1, 0), -1);
        mc.PositionSet(PositionMode.APOAPSIS, 0, -1);
        mc.ActiveManeuverPointSet(-1);
        mc.ActiveManeuverPointSet(0);
        mc.RemoveManeuverPoint(-1);
        mc.ExecuteManeuvers(false);

        Assert.Equal(
            ["No maneuver for index =-1", "No maneuver for index =-1", "No maneuver for index =-1",
             "No such maneuver point. Max =0", "No such maneuver point. Max =0", "Invalid index number -1",
             "ExecuteManeuvers: there are no maneuvers to execute"],
            log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ANegativeIndexOtherThanTheActiveMarkerIsRefusedLikeOnePastTheEnd()
    {
        using LogCapture log = Log.Capture();
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(2);
        rig.Controller.ActiveManeuverPointSet(-2);
        rig.Controller.ActiveManeuverPointSet(2);
        Assert.Equal(1, rig.Controller.GetActiveIndex());
        Assert.Equal(["No such maneuver point. Max =2", "No such maneuver point. Max =2"], log.Warnings);
    }

    [Theory]
    [InlineData(10.0)]
    [InlineData(20.0)]
    public void FullSliderTravelIsSeventyPercentOfTheSpeedAtThePoint(double radius)
    {
        using var rig = new PlannerRig();
        rig.Ship.bodyInitData.a = radius;
        rig.Load();
        rig.AddMarkers(1);
        ManeuverController.Marker m = rig.Marker(0);

        rig.Canvas.sliderS!.Value = 100;
        Assert.Equal(0.7 * m.v.Length(), (m.v_new - m.v).Length(), 1e-9);
        Assert.Equal("0.700", rig.Canvas.inputS!.Text);

        rig.Canvas.sliderS.Value = 0;
        rig.Canvas.inputR!.Text = "0.35";
        Assert.Equal(50f, rig.Canvas.sliderR!.Value, 1e-4f);
        Assert.Equal(0.35 * m.v.Length(), (m.v_new - m.v).Length(), 1e-6);
        // Beyond the slider's travel the burn stops at its end; text that is no number changes nothing.
        rig.Canvas.inputR.Text = "2";
        Assert.Equal(0.7, rig.Controller.Dv(-1).x, 1e-7);
        rig.Canvas.inputR.Text = "NaN";
        rig.Canvas.inputR.Text = "x";
        Assert.Equal(0.7, rig.Controller.Dv(-1).x, 1e-7);
    }

    [Fact]
    public void ThePositionControlsPlaceTheActiveMarkerAndFollowEachOther()
    {
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(1);
        ManeuverControllerCanvas c = rig.Canvas;
        Assert.Equal(10f, c.orbitPosSlider!.Value);
        Assert.Equal("10", c.orbitPos!.Text);

        c.orbitPosSlider.Value = 25;
        Assert.Equal(0.25 * 2 * System.Math.PI, rig.Marker(0).t, 1e-9);
        Assert.Equal("25", c.orbitPos.Text);

        c.orbitPointDropdown!.Value = (int)PositionMode.APOAPSIS;
        Assert.Equal(PositionMode.APOAPSIS, rig.Marker(0).lastMode);
        c.orbitPos.Text = "50";
        Assert.Equal(System.Math.PI, rig.Marker(0).t, 1e-9);
        Assert.Equal(50f, c.orbitPosSlider.Value);
        Assert.Equal(0, c.orbitPointDropdown.Value);
    }

    [Fact]
    public void SwitchingMarkersShowsTheChosenBurn()
    {
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(2);
        rig.Controller.DvSet(new Vector3d(0.1, -0.2, 0.05), 0);
        rig.Canvas.maneuverPointDropdown!.Value = 0;
        Assert.Equal(0, rig.Controller.GetActiveIndex());
        Assert.Equal(0.1 / 0.7 * 100, rig.Canvas.sliderR!.Value, 1e-4);
        Assert.Equal(-0.2 / 0.7 * 100, rig.Canvas.sliderS!.Value, 1e-4);
        Assert.Equal("0.05", rig.Canvas.inputW!.Text);
    }

    [Fact]
    public void TheMarkerIntoTheGapIsPlacedOnTheSurvivingChainAndTheActiveMarkerStays()
    {
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(4);
        ManeuverController mc = rig.Controller;
        for (int i = 0; i < 4; i++)
            mc.DvSet(new Vector3d(0, 0.02 * (i + 1), 0), i);
        Assert.Equal(3, mc.GetActiveIndex());

        // An earlier marker goes: the active one is still "Marker3", one place down.
        mc.RemoveManeuverPoint(1);
        Assert.Equal(["Marker0", "Marker2", "Marker3"], Names(rig));
        Assert.Equal(2, mc.GetActiveIndex());
        ManeuverController.Marker m0 = rig.Marker(0), moved = rig.Marker(1);
        (Vector3d r, _) = TwoBody.Propagate(m0.r, m0.v_new, Mu, 0.1 * TwoBody.Period(m0.r, m0.v_new, Mu));
        Assert.True((r - moved.r).Length() < 1e-6, $"{moved.r} is not {r}");
        Assert.Equal(0.06, moved.dV.y, 1e-12);

        // The active marker goes: the next one takes over, none is skipped.
        mc.ActiveManeuverPointSet(1);
        mc.RemoveManeuverPoint(-1);
        Assert.Equal(["Marker0", "Marker3"], Names(rig));
        Assert.Equal(1, mc.GetActiveIndex());
        // The last one goes: the new last is active.
        mc.RemoveManeuverPoint(1);
        Assert.Equal(0, mc.GetActiveIndex());

        // Names stay unique.
        rig.AddMarkers(2);
        Assert.Equal(["Marker0", "Marker4", "Marker5"], Names(rig));
    }

    [Theory]
    // An earlier marker goes while a middle one is active: the same marker stays active, one place down.
    [InlineData(2, 0, 1, "Marker2")]
    [InlineData(2, 1, 1, "Marker2")]
    // A later marker goes: the active one keeps its place.
    [InlineData(1, 3, 1, "Marker1")]
    public void TheActiveMarkerStaysTheSameOneWhenAnotherGoes(int active, int removed, int activeAfter, string name)
    {
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(4);
        ManeuverController mc = rig.Controller;
        mc.ActiveManeuverPointSet(active);

        mc.RemoveManeuverPoint(removed);

        Assert.Equal(activeAfter, mc.GetActiveIndex());
        Assert.Equal(name, rig.Marker(mc.GetActiveIndex()).gameObject!.Name);
        Assert.Equal(mc.activeColor, rig.Marker(activeAfter).orbit!.lineR!.Colour);
    }

    private static string[] Names(PlannerRig rig) => rig.Controller.orbitMarkers.Select(m => m.gameObject!.Name).ToArray();

    [Fact]
    public void DeletingEveryMarkerHidesTheChoiceAndTheExecuteButtonAndForgetsTheShipMarker()
    {
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(2);
        rig.Canvas.delManeuverButton!.Click();
        Assert.False(rig.Canvas.maneuverPointDropdown!.Owner.ActiveSelf);
        Assert.True(rig.Canvas.executeButton!.Owner.ActiveSelf);
        rig.Canvas.delManeuverButton.Click();
        Assert.False(rig.Canvas.executeButton.Owner.ActiveSelf);
        Assert.Null(rig.Controller.shipMarker);
        rig.Mission.Frames(1);
        Assert.Null(rig.Scene.FindObject("Markership"));
        Assert.Null(rig.Scene.FindObject("Marker0"));
    }

    [Fact]
    public void TheActiveMarkerIsRedAndTheOthersBlue()
    {
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(2);
        Platform.Rendering.Colour ColourOf(int i) => rig.Marker(i).orbit!.lineR!.Colour;
        Platform.Rendering.Colour BallOf(int i) => rig.Marker(i).gameObject!.GetInChildren<Platform.Rendering.MeshView>()!.Material!.Colour;
        Assert.Equal(rig.Controller.inactiveColor, ColourOf(0));
        Assert.Equal(rig.Controller.activeColor, ColourOf(1));
        Assert.Equal(rig.Controller.activeColor, BallOf(1));
        Assert.Equal(rig.Controller.inactiveColor, BallOf(0));
        Assert.Equal(rig.Controller.activeColor, rig.Marker(1).orbitSegment!.lineR!.Colour);
    }
}
