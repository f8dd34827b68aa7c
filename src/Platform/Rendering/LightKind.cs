namespace Platform.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along its object's forward axis, like the Sun's.</summary>
    Directional = 0,

    /// <summary>Light from its object's position in every direction.</summary>
    Point = 1,
}
