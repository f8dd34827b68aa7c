using System.Numerics;
using System.Text;
using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.Core.Units;
using Runtime.InScene.Particles;

namespace Runtime.InScene.Display;

/// <summary>
/// Shows the bodies of one controller in the scene: maps physics-world positions (world units, Z up)
/// to scene positions, keeps a table of the objects registered with it, moves their objects every
/// frame, runs their hooks, redraws the predicted-trajectory lines from the core's look-ahead copy,
/// and holds the particle systems shown through it. Variants override the mapping and the lines.
/// </summary>
public partial class ZelDisplay : SceneComponent
{
    /// <summary>Where <see cref="Init"/> finds display objects.</summary>
    public enum AddMode
    {
        /// <summary>On the display's object and below it, active ones.</summary>
        CHILDREN = 0,
        /// <summary>Those of <see cref="addBodies"/>.</summary>
        LIST = 1,
        /// <summary>Every display object on an active object of the scene.</summary>
        SCENE = 2,
    }

    public enum DisplayMode
    {
        /// <summary>The core's state as it is.</summary>
        DIRECT = 0,
        /// <summary>Each position moved back by the core's overshoot of the controller's world time.</summary>
        INTERPOLATE = 1,
    }

    /// <summary>A per-frame hook of a display object: the core, the display's mapping and the core's world time.</summary>
    public delegate void DisplayInScene(OrxCore orx, MapToSceneFn mapToScene, double worldTime);

    /// <summary>A mapping from a physics-world position at a time to a scene position.</summary>
    public delegate Vector3 MapToSceneFn(Vector3 rWorld, double time);

    public const int DEFAULT_DO_SIZE = 32;

    /// <summary>When off, the display update does nothing.</summary>
    public bool active = true;
    /// <summary>The controller; when unset, the one on the parent object.</summary>
    public ZelController? zelController;
    /// <summary>Scene length per world length.</summary>
    public float scale = 1;
    /// <summary>The size of the scene in scene units, for camera set-up.</summary>
    public float maxSceneDimension = 10000;
    public AddMode addMode = AddMode.CHILDREN;
    public ZelDisplayObject[]? addBodies;
    /// <summary>Swap y and z when mapping: physics Z up becomes scene Y up.</summary>
    public bool xzOrbitPlane = true;
    public DisplayMode displayMode = DisplayMode.INTERPOLATE;
    public List<IZelParticleSystem> particleSystems = [];
    public int nextDisplayId;
    /// <summary>Entries of <see cref="displayObjects"/> in use.</summary>
    public int numDO;
    public ZelDisplayObjectInfo[] displayObjects = new ZelDisplayObjectInfo[DEFAULT_DO_SIZE];
    /// <summary>The display's scene position and rotation, taken at each update.</summary>
    public Vector3 displayPosition;
    public Quaternion displayRotation = Quaternion.Identity;

    private readonly List<ZelDisplayObject> found = [];
    private readonly List<IZelParticleSystem> foundParticles = [];

    protected override void OnWake()
    {
        displayObjects = new ZelDisplayObjectInfo[DEFAULT_DO_SIZE];
        numDO = 0;
        particleSystems = [];
        mapToScene = MapToScene;
        if (zelController == null && Owner.Parent != null)
            zelController = Owner.Parent.Get<ZelController>();
        if (zelController == null)
        {
            Log.Error(Owner.Name + ": a ZelDisplay needs a ZelController (set one, or put the display under it); nothing will be shown");
            return;
        }
        zelController.DisplayRegister(this);
    }

    /// <summary>
    /// Set-up at controller start, once the bodies have ids: registers the display objects found by
    /// the add mode, takes up the particle systems below the display, and returns the body ids that
    /// want a predicted trajectory.
    /// </summary>
    public virtual List<int> Init()
    {
        if (scale == 0)
            Log.Error("Scale set to zero. All positions will be at 0!");
        ComponentSearch.Collect(this, (int)addMode, addBodies, found);
        foreach (ZelDisplayObject o in found)
        {
            // An object registered before (at run time) keeps its one entry.
            if (o.displayId >= 0 && o.zelDisplay == this)
                continue;
            o.AddToSceneDisplay(this);
        }
        found.Clear();
        var trajectoryIds = new List<int>();
        for (int i = 0; i < numDO; i++)
        {
            if (displayObjects[i].trajectory)
                trajectoryIds.Add(displayObjects[i].bodyId);
        }
        Owner.GetAllInChildren(foundParticles);
        foreach (IZelParticleSystem p in foundParticles)
        {
            if (!particleSystems.Contains(p))
                particleSystems.Add(p);
        }
        foundParticles.Clear();
        return trajectoryIds;
    }

    /// <summary>Registers an object at run time (a separated part, a marker).</summary>
    public void DisplayObjectAdd(ZelDisplayObject displayObject)
    {
        ArgumentNullException.ThrowIfNull(displayObject);
        displayObject.AddToSceneDisplay(this);
    }

    /// <summary>Sets up every particle system with the core's step and internal time and a copy of its scaler.</summary>
    public void ParticleSetup(double dt, double time, OrxScaler scaler)
    {
        foreach (IZelParticleSystem p in particleSystems)
            p.ParticleSetup(dt, time, scaler);
    }

    public List<IZelParticleSystem> ParticleSystems() => particleSystems;

    /// <summary>Every particle system writes its positions through this display, lengths scaled by <paramref name="lenPhysToWorld"/>.</summary>
    public void ParticlesUpdate(double lenPhysToWorld)
    {
        for (int i = 0; i < particleSystems.Count; i++)
            particleSystems[i].UpdateParticles(this, lenPhysToWorld);
    }

    /// <summary>Shows or hides everything registered, and starts or stops the updates.</summary>
    public void ActiveSet(bool value)
    {
        Log.Info("Active Set" + Owner.Name);
        for (int i = 0; i < numDO; i++)
        {
            // An object whose body has gone stays hidden.
            if (!displayObjects[i].bodyGone)
                displayObjects[i].gdo.DisplayEnabledSet(value);
        }
        active = value;
    }

    /// <summary>The table, one line per entry.</summary>
    public string DumpAll()
    {
        var sb = new StringBuilder();
        sb.Append("ZelC: ").Append(Owner.Name).Append('\n');
        for (int i = 0; i < numDO; i++)
        {
            ZelDisplayObject o = displayObjects[i].gdo;
            sb.AppendFormat(CultureInfo.InvariantCulture, "   {0} {1} type={2} bid={3}\n",
                i, o.IsAttached ? o.Owner.Name : "", o.GetType().Name, displayObjects[i].bodyId);
        }
        return sb.ToString();
    }
}
