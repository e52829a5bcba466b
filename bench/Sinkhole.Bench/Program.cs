using BenchmarkDotNet.Running;

namespace Sinkhole.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Sinkhole.Bench -- --filter '*Runtime*'
    // dotnet run -c Release --project bench/Sinkhole.Bench -- render   (the renderer, through the built game)
    public static void Main(string[] args)
    {
        if (args is ["render", ..]) { Environment.ExitCode = RenderBench.Run(args[1..]); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
