namespace Scenes.EarthMap.Shapes;

/// <summary>A point on the Earth in degrees: longitude east, latitude north.</summary>
public readonly record struct GeoPoint(double Lon, double Lat);
