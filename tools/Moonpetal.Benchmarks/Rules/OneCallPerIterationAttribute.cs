using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace Moonpetal.Benchmarks.Rules;

/// <summary>
/// For a rule call that moves tiles, so the board is laid anew before each call: one timed call per
/// iteration, many iterations. Tiered compilation is off, as a single call per iteration would
/// otherwise time whichever tier the JIT had reached by then (promotion lags far behind when a
/// board is laid between calls). No collection is forced between iterations, which would only
/// leave each call a cold cache.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OneCallPerIterationAttribute() : JobMutatorConfigBaseAttribute(Job.Default
    .WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(100).WithIterationCount(200).WithGcForce(false)
    .WithEnvironmentVariable("DOTNET_TieredCompilation", "0"));
