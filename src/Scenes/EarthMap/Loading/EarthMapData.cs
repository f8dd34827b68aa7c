using System.Reflection;
using Platform.Logging;
using Platform.Rendering;
using Scenes.EarthMap.Rasters;
using Scenes.EarthMap.Shapes;

namespace Scenes.EarthMap.Loading;

/// <summary>
/// The Earth map's data, read once from the files packaged with the program: the areas' borders
/// and names (cut at the 180° meridian), their triangles, their two-letter codes, the two import
/// files, the precipitation grid, the area raster, its climate zones and the Earth's look. Nothing
/// in it changes after loading, so all scenes share one copy (<see cref="Shared"/>).
/// </summary>
public sealed class EarthMapData
{
    public const string BordersFile = "countries-110m.json";
    public const string BordersObject = "countries";
    public const string IsoCodesFile = "iso-3166-codes.json";
    public const string PopulationFile = "gapminder-health-income.csv";
    public const string PrecipitationFile = "annual-precip.json";

    /// <summary>The Earth's mean radius in km, for areas.</summary>
    public const double EarthRadiusKm = 6371.0;

    public const int RasterWidth = 1024;
    public const int RasterHeight = 512;

    /// <summary>
    /// The Earth's look is finer than the area raster: 17.6 km a pixel at the equator, about a third
    /// of the borders' own spacing, so a coast seen close (a launch pad's) is still its own shape.
    /// </summary>
    public const int LookWidth = 2048;
    public const int LookHeight = 1024;

    private static readonly Lazy<EarthMapData?> SharedData = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    private EarthMapData(IReadOnlyList<TopoFeature> areas, IReadOnlyList<GeoTriangles> triangles, IReadOnlyList<string> codes,
        string namesJson, string populationTable, PrecipitationGrid precipitation, MapRaster raster)
    {
        Areas = areas;
        Triangles = triangles;
        Codes = codes;
        NamesJson = namesJson;
        PopulationTable = populationTable;
        Precipitation = precipitation;
        Raster = raster;
        Zones = MapTextures.Zones(raster, precipitation);
        var lookRaster = new MapRaster(LookWidth, LookHeight, areas);
        EarthLook = MapTextures.Earth(lookRaster, MapTextures.Zones(lookRaster, precipitation));
        var areaKm2 = new double[triangles.Count];
        for (int i = 0; i < triangles.Count; i++)
            areaKm2[i] = triangles[i].SurfaceArea(EarthRadiusKm);
        AreaKm2 = areaKm2;
    }

    /// <summary>The data loaded once per program; null (with error lines) when a packaged file is damaged.</summary>
    public static EarthMapData? Shared => SharedData.Value;

    /// <summary>The areas in the order of the borders file, as plain shapes of the (longitude, latitude) plane.</summary>
    public IReadOnlyList<TopoFeature> Areas { get; }

    /// <summary>Each area's triangles, by area.</summary>
    public IReadOnlyList<GeoTriangles> Triangles { get; }

    /// <summary>Each area's two-letter code, by area: the name of its scene object.</summary>
    public IReadOnlyList<string> Codes { get; }

    /// <summary>Each area's surface in km², from its triangles.</summary>
    public IReadOnlyList<double> AreaKm2 { get; }

    public string NamesJson { get; }

    public string PopulationTable { get; }

    public PrecipitationGrid Precipitation { get; }

    public MapRaster Raster { get; }

    /// <summary>The climate zone of each raster pixel.</summary>
    public byte[] Zones { get; }

    /// <summary>
    /// The Earth as seen from space, one texture for every Earth of the program: the sea, and the
    /// land of the borders coloured by climate zone (<see cref="MapTextures.Earth"/>), of
    /// <see cref="LookWidth"/> × <see cref="LookHeight"/> pixels. Equirectangular, column 0 at
    /// 180° W, row 0 the southernmost. Nobody writes into it.
    /// </summary>
    public Texture EarthLook { get; }

    /// <summary>Reads and prepares everything; null, with error lines, when a file is missing or damaged.</summary>
    public static EarthMapData? Load()
    {
        string? borders = ReadPackaged(BordersFile);
        string? isoCodes = ReadPackaged(IsoCodesFile);
        string? population = ReadPackaged(PopulationFile);
        string? rain = ReadPackaged(PrecipitationFile);
        if (borders == null || isoCodes == null || population == null || rain == null)
            return null;
        List<TopoFeature>? features = TopoJson.Read(borders, BordersObject);
        Dictionary<string, string>? alpha2 = ImportFiles.ReadIsoCodes(isoCodes);
        PrecipitationGrid? precipitation = PrecipitationGrid.Read(rain);
        if (features == null || alpha2 == null || precipitation == null)
            return null;

        TopoFeature[] areas = [.. features.Select(AntimeridianCut.Apply)];
        var triangles = new GeoTriangles?[areas.Length];
        // Each area is triangulated on its own: a worker each keeps the start-up short.
        Parallel.For(0, areas.Length, i => triangles[i] = CountryTriangulator.Triangulate(areas[i]));
        if (Array.IndexOf(triangles, null) >= 0)
            return null;
        string[] codes = ImportFiles.Codes(areas, alpha2);
        string[] names = [.. areas.Select(a => a.Name)];
        return new EarthMapData(areas, triangles!, codes, ImportFiles.NamesJson(codes, names),
            ImportFiles.PopulationTable(population, names), precipitation, new MapRaster(RasterWidth, RasterHeight, areas));
    }

    /// <summary>A packaged data file's text; null, with an error line, when it is not there.</summary>
    public static string? ReadPackaged(string file)
    {
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("EarthMap." + file);
        if (stream == null)
        {
            Log.Error("The Earth map's data file " + file + " is not packaged with the program");
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
