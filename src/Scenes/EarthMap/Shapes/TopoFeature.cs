namespace Scenes.EarthMap.Shapes;

/// <summary>
/// One area of a map (a country): its id and name, and its polygons, each a list of closed rings
/// (first point repeated last), the outer ring first and its holes after it.
/// </summary>
public sealed record TopoFeature(string? Id, string Name, IReadOnlyList<GeoPoint[][]> Polygons);
