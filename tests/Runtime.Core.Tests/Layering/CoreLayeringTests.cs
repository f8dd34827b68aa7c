using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Reflection;
using Runtime.Core.Facade;

namespace Runtime.Core.Tests.Layering;

/// <summary>
/// The numeric core stands below the scene layer: the physics step and the orbit functions touch
/// no scene object. These hold it by what the compiled assembly refers to, so a scene type that
/// creeps in through a base type, a field, a parameter or a call fails here.
/// </summary>
public class CoreLayeringTests
{
    private static readonly Assembly Core = typeof(OrxCore).Assembly;

    // The platform's scene runtime and what only scenes use: the core may have none of them.
    private static readonly string[] SceneNamespaces = ["Platform.Scenes", "Platform.Rendering", "Platform.UI", "Platform.Input"];

    private static bool InSceneNamespace(string? ns) =>
        ns is not null && SceneNamespaces.Any(s => ns == s || ns.StartsWith(s + ".", StringComparison.Ordinal));

    [Fact]
    public void CoreReferencesOnlyThePlatformAndTheFramework()
    {
        string[] others = Core.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n != "Platform" && n != "netstandard" && n != "mscorlib" && !n.StartsWith("System", StringComparison.Ordinal))
            .ToArray();
        Assert.Empty(others);
    }

    [Fact]
    public void NoCoreTypeDerivesFromOrImplementsASceneType()
    {
        var offenders = new List<string>();
        foreach (Type t in Core.GetTypes())
        {
            for (Type? b = t.BaseType; b is not null; b = b.BaseType)
            {
                if (InSceneNamespace(b.Namespace))
                    offenders.Add(t.FullName + " : " + b.FullName);
            }
            foreach (Type i in t.GetInterfaces())
            {
                if (InSceneNamespace(i.Namespace))
                    offenders.Add(t.FullName + " : " + i.FullName);
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void CoreRefersToNoSceneTypeAnywhere()
    {
        using FileStream file = File.OpenRead(Core.Location);
        using var pe = new PEReader(file);
        MetadataReader md = pe.GetMetadataReader();
        var offenders = new List<string>();
        foreach (TypeReferenceHandle h in md.TypeReferences)
        {
            TypeReference r = md.GetTypeReference(h);
            string ns = md.GetString(r.Namespace);
            if (InSceneNamespace(ns))
                offenders.Add(ns + "." + md.GetString(r.Name));
        }
        Assert.Empty(offenders);
    }
}
