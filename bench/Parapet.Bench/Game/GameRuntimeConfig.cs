using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Parapet.Bench.Game;

/// <summary>
/// Runs a game-frame job under the executable's runtime tiers (its project file): no instrumented
/// tier, call counting from the start and the same number of calls before a method is optimised.
/// With the runtime's defaults, each run's level load brings new code that keeps postponing the
/// move of the frame's hot methods to optimised code, so a job could measure instrumented code at
/// two to four times the cost of the frame the game runs.
/// </summary>
public sealed class GameRuntimeConfig : ManualConfig
{
    public GameRuntimeConfig() => AddJob(Job.Default.WithEnvironmentVariables(
        new EnvironmentVariable("DOTNET_TieredPGO", "0"),
        new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"),
        new EnvironmentVariable("DOTNET_TC_CallCountThreshold", "200")));
}
