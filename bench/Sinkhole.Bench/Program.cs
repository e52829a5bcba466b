using BenchmarkDotNet.Running;

namespace Sinkhole.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Sinkhole.Bench -- --filter '*Runtime*'
    // dotnet run -c Release --project bench/Sinkhole.Bench -- render   (the renderer, through the built game)
    // dotnet run -c Release --project bench/Sinkhole.Bench -- match    (whole matches on levels 0, 25 and 49, headless)
    // dotnet run -c Release --project bench/Sinkhole.Bench -- balance  (every level, idle and autopilot, over seeds)
    // dotnet run -c Release --project bench/Sinkhole.Bench -- launch   (launch to the lobby, Play to the match, through the built game)
    // dotnet run -c Release --project bench/Sinkhole.Bench -- showcase (the lobby's street for ten simulated minutes)
    // dotnet run -c Release --project bench/Sinkhole.Bench -- fuzz     (damaged saves and content, random matches on every level)
    // dotnet run -c Release --project bench/Sinkhole.Bench -- allocations FILE (every object a process traced from its start
    //     allocated between its steady-play marks, e.g. a test that sets them round what it counts; run that process with
    //     the environment AllocationWatch.TraceEachObject gives: DOTNET_EnableEventPipe=1,
    //     DOTNET_EventPipeOutputStreaming=1, DOTNET_EventPipeOutputPath='/tmp/t-{pid}.nettrace',
    //     DOTNET_EventPipeConfig='Microsoft-Windows-DotNETRuntime:0x3280001:5,Sinkhole-SteadyPlay:0xFFFFFFFF:4')
    public static void Main(string[] args)
    {
        if (args is ["render", ..]) { Environment.ExitCode = RenderBench.Run(args[1..]); return; }
        if (args is ["match", ..]) { Environment.ExitCode = MatchBench.Run(args[1..]); return; }
        if (args is ["balance", ..]) { Environment.ExitCode = BalanceBench.Run(args[1..]); return; }
        if (args is [BalanceBench.WorkerCommand, ..]) { Environment.ExitCode = BalanceBench.RunLevel(args[1..]); return; }
        if (args is ["launch", ..]) { Environment.ExitCode = LaunchBench.Run(args[1..]); return; }
        if (args is ["showcase", ..]) { Environment.ExitCode = ShowcaseBench.Run(args[1..]); return; }
        if (args is ["allocations", var file]) { Environment.ExitCode = AllocationWatch.SummarizeFile(file); return; }
        if (args is ["fuzz", ..]) { Environment.ExitCode = FuzzBench.Run(args[1..]); return; }
        if (args is [FuzzBench.MatchWorkerCommand, ..]) { Environment.ExitCode = FuzzBench.RunMatches(args[1..]); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
