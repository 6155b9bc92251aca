namespace Moonpetal.Game.Tests.Level;

/// <summary>Tests that hold the reader to a time limit run on their own, so a busy machine does not fail them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimedTests
{
    public const string Name = "timed";
}
