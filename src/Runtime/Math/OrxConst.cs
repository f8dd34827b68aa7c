using System.Numerics;
using Platform.Scenes;

namespace Runtime.Math;

/// <summary>A scene component that only publishes a few constants.</summary>
public class OrxConst : SceneComponent
{
    public static readonly Vector3 xunit = new(1, 0, 0);
    public static readonly Vector3 yunit = new(0, 1, 0);
    public static readonly Vector3 zunit = new(0, 0, 1);
    public const double small = 0.001;
}
