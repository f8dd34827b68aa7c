using System.Numerics;
using Desktop.Tests.Support;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.InScene;

namespace Desktop.Tests;

/// <summary>
/// Every catalogue scene's headless batch run (its own input, frames of 1/60 s) folded into one hash:
/// every body state of every controller's core and the position of every scene object, after every
/// frame. A change that only moves code (files, folders, assemblies) leaves each hash as it was; a
/// change of behaviour changes it, and the table is recorded again with the change. The table is
/// x86-64's with AVX2 and FMA, where the vector kernels run (the SGP4 groups' own sines and cosines
/// among them); hardware without them takes the scalar paths, whose last bits differ.
/// </summary>
[Collection(CatalogueScenes.Name)]
public class SceneStatesTests
{
    public static TheoryData<string, string> Recorded => new()
    {
        { "SolarSystem", "aa2364ddbc16f04b" },
        { "RocketLaunch", "5db0e4fa121c13fc" },
        { "Orbits", "f43710edfb290404" },
        { "Satellites", "62b4ea4122eb2d25" },
        { "Launch", "088cfb424fbacdd6" },
        { "EarthMap", "031bce278fffa6ed" },
        { "Transfer", "2ec12a0921050f70" },
        { "Dust", "57e80df48314128c" },
        { "LunarAscent", "3ed670cd08274076" },
        { "RigidDocking", "3e67603cd50e696d" },
        { "SolarBuild", "8bb95c8355ac23d5" },
        { "ManeuverPlanner", "94e54cbe4ca5b736" },
        { "Missions", "7843bf6068f2202a" },
        { "BridgeEcho", "38bab2f176e78925" },
        { "DevTools", "43443b02ffe879c5" },
    };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void AHeadlessBatchRunPassesThroughTheRecordedStates(string name, string recorded)
    {
        string hash = HashOf(SceneCatalogue.Entries.Single(e => e.Name == name));
        Assert.True(hash == recorded, $"{name}: {hash}, recorded {recorded} (on x86-64 with AVX2 and FMA)");
    }

    [Fact]
    public void EveryCatalogueSceneIsRecorded()
    {
        Assert.Equal(SceneCatalogue.Entries.Select(e => e.Name).Order(), Recorded.Select(row => (string)row[0]).Order());
    }

    private static string HashOf(SceneEntry entry)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gravitysim-states-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var player = new Player { PersistentDataFolder = folder };
            player.LoadScene(entry.Build());
            var hash = new StatesHash();
            var controllers = new List<ZelController>();
            player.RunFrames(entry.BatchFrames, HeadlessRun.FrameTime, (frame, input) =>
            {
                if (frame > 0)
                    hash.Add(player.Scene, controllers);
                entry.BatchInput?.Invoke(frame, input);
            });
            hash.Add(player.Scene, controllers);
            return hash.Value.ToString("x16", CultureInfo.InvariantCulture);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>FNV-1a over the bits of the states.</summary>
    private sealed class StatesHash
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(Scene scene, List<ZelController> controllers)
        {
            controllers.Clear();
            scene.FindAll(controllers);
            foreach (ZelController controller in controllers)
            {
                OrxCore? core = controller.OrxCore();
                if (core == null)
                    continue;
                ref OrxBodies bodies = ref core.BodiesGetAll();
                for (int id = 0; id < bodies.Capacity; id++)
                {
                    if (!core.IsBodyInUse(id))
                        continue;
                    Add(bodies.r[id]);
                    Add(bodies.v[id]);
                }
            }
            foreach (SceneObject root in scene.Roots)
                Add(root);
        }

        private void Add(SceneObject o)
        {
            Vector3 p = o.Position;
            Add(BitConverter.SingleToUInt32Bits(p.X));
            Add(BitConverter.SingleToUInt32Bits(p.Y));
            Add(BitConverter.SingleToUInt32Bits(p.Z));
            foreach (SceneObject child in o.Children)
                Add(child);
        }

        private void Add(Platform.Numerics.Vector3d v)
        {
            Add(BitConverter.DoubleToUInt64Bits(v.x));
            Add(BitConverter.DoubleToUInt64Bits(v.y));
            Add(BitConverter.DoubleToUInt64Bits(v.z));
        }

        private void Add(ulong bits)
        {
            for (int b = 0; b < 8; b++)
            {
                Value = (Value ^ (bits & 0xFF)) * 1099511628211UL;
                bits >>= 8;
            }
        }
    }
}
