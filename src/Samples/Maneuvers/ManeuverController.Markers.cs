using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using Runtime.InScene;

namespace Samples.Maneuvers;

/// <summary>Adding, choosing, colouring and removing markers.</summary>
public partial class ManeuverController
{
    private readonly List<Polyline> linesFound = [];
    private readonly List<MeshView> meshesFound = [];

    /// <summary>
    /// Adds a marker at the end of the chain, starting at the active marker's point (at the ship for
    /// the first one, when the ship marker is made from the ship's present state), and makes it active.
    /// </summary>
    public void ManeuverPointAdd()
    {
        OrxCore? orx = PlanningCore("ManeuverPointAdd");
        if (orx == null)
            return;
        if (maneuverTemplate == null)
        {
            Log.Warning("ManeuverPointAdd: " + Name + " has no marker template (maneuverTemplate)");
            return;
        }
        if (shipMarker == null || !SceneObject.Exists(shipMarker.gameObject))
        {
            OrxBodyState state = default;
            if (!orx.RelativeState(ship!.Id(), centerBody!.Id(), ref state, false))
            {
                Log.Warning("ManeuverPointAdd: the core has no state for " + ship.Name);
                return;
            }
            shipMarker = MarkerCreate(MarkerNamePrefix + "ship", state.r, state.v, showOrbit: false);
            shipMarker.orbitSegment?.FromRVecSet(state.r);
        }
        Marker start = activeIndex >= 0 && activeIndex < orbitMarkers.Count ? orbitMarkers[activeIndex] : shipMarker;
        Marker marker = MarkerCreate(MarkerNamePrefix + nextMarkerNumber.ToString(CultureInfo.InvariantCulture), start.r, start.v, showOrbit: true);
        nextMarkerNumber++;
        if (activeIndex >= 0 && activeIndex < orbitMarkers.Count)
            Colour(activeIndex, inactiveColor);
        orbitMarkers.Add(marker);
        activeIndex = orbitMarkers.Count - 1;
        Colour(activeIndex, activeColor);
        ChainUpdate(activeIndex);
    }

    /// <summary>A marker on a copy of the template, its orbit and arc shown about the centre from (r, v).</summary>
    private Marker MarkerCreate(string name, Vector3d r, Vector3d v, bool showOrbit)
    {
        SceneObject o = Scene.Clone(maneuverTemplate!, Owner);
        o.Name = name;
        o.SetActive(true);
        var marker = new Marker(r, v) { gameObject = o };
        marker.Setup();
        Orbital.RVtoCOE(r, v, Mu(), ElementsSmall, marker.coe);
        // Each marker is coloured on its own.
        o.GetAllInChildren(meshesFound, includeInactive: true);
        foreach (MeshView mesh in meshesFound)
            mesh.Material = mesh.Material?.Copy();
        meshesFound.Clear();
        marker.orbit = o.GetInChildren<ZelDisplayOrbit>(includeInactive: true);
        marker.orbitSegment = o.GetInChildren<ZelDisplayOrbitSegment>(includeInactive: true);
        PreviewAdd(marker.orbit, r, v);
        PreviewAdd(marker.orbitSegment, r, v);
        Visible(marker, orbit: showOrbit, arc: !showOrbit);
        MarkerMove(marker);
        return marker;
    }

    /// <summary>A preview about the centre from (r, v), registered with the display.</summary>
    private void PreviewAdd(OrbitDisplayObject? preview, Vector3d r, Vector3d v)
    {
        if (preview == null)
            return;
        preview.centerDisplayBody = centerDisplayBody;
        preview.bodyInitData.initData = BodyInitData.InitDataType.RV_RELATIVE;
        if (zelController != null)
            preview.bodyInitData.units = zelController.defaultUnits;
        preview.RVRelativeSet(r, v);
        zelDisplay?.DisplayObjectAdd(preview);
    }

    /// <summary>Makes marker <paramref name="index"/> the active one; a marker that does not exist is refused with a warning.</summary>
    public void ActiveManeuverPointSet(int index)
    {
        if (index < 0 || index >= orbitMarkers.Count)
        {
            Log.Warning("No such maneuver point. Max =" + orbitMarkers.Count.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (activeIndex >= 0 && activeIndex < orbitMarkers.Count)
            Colour(activeIndex, inactiveColor);
        activeIndex = index;
        Colour(activeIndex, activeColor);
    }

    /// <summary>The lines and meshes under the marker's orbit object and the lines on its arc object take the colour.</summary>
    private void Colour(int index, Colour colour)
    {
        Marker m = orbitMarkers[index];
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} go = {1}", index, m.Name));
        if (Exists(m.orbit))
        {
            m.orbit.Owner.GetAllInChildren(linesFound, includeInactive: true);
            foreach (Polyline line in linesFound)
                line.Colour = colour;
            m.orbit.Owner.GetAllInChildren(meshesFound, includeInactive: true);
            foreach (MeshView mesh in meshesFound)
            {
                if (mesh.Material != null)
                    mesh.Material.Colour = colour;
            }
        }
        if (Exists(m.orbitSegment))
        {
            m.orbitSegment.Owner.GetAll(linesFound);
            foreach (Polyline line in linesFound)
                line.Colour = colour;
        }
        linesFound.Clear();
        meshesFound.Clear();
    }

    /// <summary>
    /// Removes marker <paramref name="index"/> (negative: the active one). The marker that moves into
    /// its place is placed again on the orbit now before it, with the rest of the chain behind it; the
    /// active marker stays the same one when an earlier marker goes, and when the active one goes the
    /// next (else the new last) takes over. With the last marker the ship marker goes too.
    /// </summary>
    public void RemoveManeuverPoint(int index)
    {
        int at = Resolve(index);
        if (at < 0)
        {
            Log.Warning("Invalid index number " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        MarkerTakeOut(at);
        if (orbitMarkers.Count == 0)
            return;
        Colour(activeIndex, activeColor);
        if (at < orbitMarkers.Count && Place(at, orbitMarkers[at].lastMode, orbitMarkers[at].lastValue))
            ChainUpdate(at);
        else
            ChainShow();
    }

    /// <summary>Destroys marker <paramref name="at"/> and keeps the active index on the same marker (or its successor); none left, none active, no ship marker.</summary>
    private void MarkerTakeOut(int at)
    {
        MarkerDestroy(orbitMarkers[at]);
        orbitMarkers.RemoveAt(at);
        if (at < activeIndex || activeIndex >= orbitMarkers.Count)
            activeIndex--;
        if (orbitMarkers.Count > 0)
            return;
        activeIndex = -1;
        if (shipMarker != null)
        {
            MarkerDestroy(shipMarker);
            shipMarker = null;
        }
    }

    private static void MarkerDestroy(Marker m)
    {
        if (SceneObject.Exists(m.gameObject))
            m.gameObject.Destroy();
    }
}
