using BenchmarkDotNet.Running;

namespace Sinkhole.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Sinkhole.Bench -- --filter '*Runtime*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
