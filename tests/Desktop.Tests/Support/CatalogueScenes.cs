namespace Desktop.Tests.Support;

/// <summary>
/// Catalogue scenes keep scene-wide singletons in static fields (the Earth map's, say): the tests
/// that run them in this process take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class CatalogueScenes
{
    public const string Name = "Catalogue scenes";
}
