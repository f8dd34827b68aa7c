using Platform.Rendering;
using Scenes.EarthMap.Loading;

namespace Scenes.Shared;

/// <summary>How each body of the solar system is painted and tinted; every Earth wears the Earth map's look.</summary>
internal static class PlanetLooks
{
    /// <summary>
    /// The spin phase that puts the Earth texture's longitudes where the simulation has them: the
    /// texture starts at 180° W (u = 0), while a sphere model's u = 0 faces the physics +x axis, the
    /// direction of longitude 0 before the spin (or Greenwich sidereal time) turns it.
    /// </summary>
    public const float EarthLongitudeOffset = MathF.PI;

    private static readonly Lazy<Texture> EarthTexture = new(MakeEarth, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The one texture of every Earth: the Earth map's look (made once, when first asked for).</summary>
    public static Texture Earth => EarthTexture.Value;

    public static Texture Paint(Constants.Objects type) =>
        type == Constants.Objects.Earth ? Earth : PlanetTexture.Paint(type + " surface", SurfaceOf(type), Tint(type));

    /// <summary>The planet's colour in the scene (labels and lines take it up).</summary>
    public static Colour Tint(Constants.Objects type) => type switch
    {
        Constants.Objects.Sun => new Colour(1f, 0.8f, 0.35f),
        Constants.Objects.Mercury => new Colour(0.7f, 0.68f, 0.65f),
        Constants.Objects.Venus => new Colour(0.93f, 0.82f, 0.55f),
        Constants.Objects.Earth => new Colour(0.35f, 0.6f, 1f),
        Constants.Objects.Mars => new Colour(0.9f, 0.45f, 0.28f),
        Constants.Objects.Jupiter => new Colour(0.85f, 0.72f, 0.55f),
        Constants.Objects.Saturn => new Colour(0.92f, 0.83f, 0.6f),
        Constants.Objects.Uranus => new Colour(0.6f, 0.88f, 0.92f),
        Constants.Objects.Neptune => new Colour(0.35f, 0.5f, 0.95f),
        _ => Colour.White,
    };

    /// <summary>The Earth map's look; should its packaged data be damaged (the load says so), a painted Earth.</summary>
    private static Texture MakeEarth() =>
        EarthMapData.Shared?.EarthLook ?? PlanetTexture.Paint("Earth surface", PlanetTexture.Surface.Oceans, Tint(Constants.Objects.Earth));

    private static PlanetTexture.Surface SurfaceOf(Constants.Objects type) => type switch
    {
        Constants.Objects.Sun => PlanetTexture.Surface.Star,
        Constants.Objects.Mars => PlanetTexture.Surface.Desert,
        Constants.Objects.Jupiter => PlanetTexture.Surface.StormBands,
        Constants.Objects.Saturn => PlanetTexture.Surface.GoldBands,
        Constants.Objects.Neptune => PlanetTexture.Surface.BlueBands,
        Constants.Objects.Uranus => PlanetTexture.Surface.PaleBands,
        _ => PlanetTexture.Surface.Rocky,
    };
}
