using System.Numerics;
using Platform.Scenes;
using Runtime.Core.Math;

namespace Runtime.InScene.Utilities;

/// <summary>A scene component that only publishes a few constants (the core's <see cref="CoreConstants"/>).</summary>
public class OrxConst : SceneComponent
{
    public static readonly Vector3 xunit = CoreConstants.xunit;
    public static readonly Vector3 yunit = CoreConstants.yunit;
    public static readonly Vector3 zunit = CoreConstants.zunit;
    public const double small = CoreConstants.small;
}
