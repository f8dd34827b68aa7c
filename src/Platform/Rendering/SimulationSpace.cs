namespace Platform.Rendering;

public enum SimulationSpace
{
    /// <summary>Particles live in the emitter's frame and move with it.</summary>
    Local = 0,

    /// <summary>Particles live in scene coordinates; moving the emitter leaves them behind.</summary>
    World = 1,
}
