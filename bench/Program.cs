using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks named by the usual switches. With <c>--before DIR</c> every benchmark also
    /// runs against the simulation code of the source tree DIR (an earlier commit, unpacked), as the
    /// baseline job of the same run, so that before and after are measured side by side under the
    /// same load.
    /// </summary>
    public static void Main(string[] args)
    {
        int at = Array.IndexOf(args, "--before");
        if (at < 0 || at + 1 >= args.Length)
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
            return;
        }
        string tree = Path.GetFullPath(args[at + 1]);
        IConfig config = DefaultConfig.Instance
            .AddJob(Job.Default.WithId("before").WithArguments([new MsBuildArgument("/p:BenchRuntimeTree=" + tree + "/")]).AsBaseline())
            .AddJob(Job.Default.WithId("after"));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run([.. args[..at], .. args[(at + 2)..]], config);
    }
}
