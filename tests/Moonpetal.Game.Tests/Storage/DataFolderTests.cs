/*
 * Checks how the data folder is chosen: FindOption reads the --data-dir option from the arguments,
 * and Resolve turns the result into a folder that exists, falling back to the platform folder when
 * the option is absent.
 */
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Game.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Null means the option is absent; when it is given twice the last one wins, so a then b
    /// yields "b".
    /// </summary>
    public static TheoryData<string[], string?> Options => new()
    {
        { [], null },
        { ["--dev", "--level", "3"], null },
        { ["--data-dir", "a"], "a" },
        { ["--seed", "4", "--data-dir", "a b", "--dev"], "a b" },
        { ["--data-dir", "a", "--data-dir", "b"], "b" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void The_data_dir_option_names_the_folder(string[] args, string? expected) =>
        Assert.Equal(expected, DataFolder.FindOption(args));

    /// <summary>
    /// "--dev" after the option counts as the next option, not as a folder of that name.
    /// </summary>
    public static TheoryData<string[]> MissingFolders => new()
    {
        { ["--data-dir"] },
        { ["--data-dir", ""] },
        { ["--data-dir", "--dev"] },
    };

    [Theory]
    [MemberData(nameof(MissingFolders))]
    public void The_option_without_a_folder_is_refused(string[] args) =>
        Assert.Throws<ArgumentException>(() => DataFolder.FindOption(args));

    [Fact]
    public void The_folder_is_made_under_the_platform_folder_unless_one_is_given()
    {
        var platform = folder.File("local");
        Assert.Equal(Path.Combine(platform, DataFolder.AppFolderName), DataFolder.Resolve([], platform));
        Assert.True(Directory.Exists(Path.Combine(platform, DataFolder.AppFolderName)));

        // Neither "given" nor "deeper" exists yet, so Resolve has to create the whole chain.
        var given = folder.File("given/deeper");
        Assert.Equal(given, DataFolder.Resolve(["--data-dir", given], platform));
        Assert.True(Directory.Exists(given));

        // With no option and an empty platform path there is nowhere to put the folder.
        Assert.Throws<IOException>(() => DataFolder.Resolve([], ""));
        File.WriteAllText(folder.File("a file"), "");
        Assert.Throws<IOException>(() => DataFolder.Resolve(["--data-dir", folder.File("a file")], platform));
    }
}
