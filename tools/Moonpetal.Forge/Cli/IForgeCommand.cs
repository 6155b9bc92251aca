namespace Moonpetal.Forge.Cli;

/// <summary>
/// One top-level command of the content tool ("atlas", "sounds", "levels", ...). Commands are found
/// by reflection, so a new command is one new class and nothing else to edit.
/// </summary>
public interface IForgeCommand
{
    /// <summary>The word that selects the command.</summary>
    string Name { get; }

    /// <summary>One line for the usage text.</summary>
    string Summary { get; }

    /// <summary>Runs with the arguments after the command word; returns the process exit code.</summary>
    int Run(string[] args);
}
