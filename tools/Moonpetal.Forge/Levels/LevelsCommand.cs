using System.Text;
using Moonpetal.Engine.Hosting;
using Moonpetal.Forge.Cli;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels;

/// <summary>"forge levels": wrap, unwrap and validate level files.</summary>
public sealed class LevelsCommand(TextWriter output, TextWriter error) : IForgeCommand
{
    private const string Usage = """
        usage: forge levels unwrap FILE [-o OUT]   print (or write) the JSON of a level file
               forge levels wrap FILE [-o OUT]     print (or write) a JSON level in the text envelope
               forge levels validate PATH          check a level file, or every level file of a folder
        """;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public LevelsCommand() : this(Console.Out, Console.Error)
    {
    }

    public string Name => "levels";

    public string Summary => "wrap, unwrap and validate level files";

    public int Run(string[] args)
    {
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 1;
        }
        return args[0] switch
        {
            "unwrap" => Unwrap(args[1..]),
            "wrap" => Wrap(args[1..]),
            "validate" => Validate(args[1..]),
            "-h" or "--help" or "help" => Help(),
            _ => throw new ForgeException($"unknown sub-command '{args[0]}'; use unwrap, wrap or validate"),
        };
    }

    private int Help()
    {
        output.WriteLine(Usage);
        return 0;
    }

    private int Unwrap(string[] args)
    {
        var (file, outFile) = FileAndOutput(args, "unwrap");
        var text = ReadText(file);
        if (!Cryptor.SimpleEncryptDecrypt.TryDecrypt(text, out var json, out var unwrapError))
            throw new ForgeException($"{file}: cannot be unwrapped: {unwrapError}");
        Emit(json, outFile);
        return 0;
    }

    private int Wrap(string[] args)
    {
        var (file, outFile) = FileAndOutput(args, "wrap");
        var text = ReadText(file);
        if (Cryptor.SimpleEncryptDecrypt.HasEncrypt(text))
            throw new ForgeException($"{file}: is already wrapped");
        // Refuse to produce a level file the game would reject.
        if (!LevelFile.TryRead(text, out _, out var problems))
        {
            foreach (var problem in problems) error.WriteLine($"{file}: {problem}");
            throw new ForgeException($"{file}: not wrapped, the level has {Plural(problems.Count, "problem")}");
        }

        // Filler seeded by the text itself: re-wrapping an unchanged level gives the same file.
        var previous = GameHost.CurrentOrNull;
        _ = new GameHost(new HostOptions { Seed = StableHash(text) });
        string wrapped;
        try
        {
            wrapped = Cryptor.SimpleEncryptDecrypt.Encrypt(text);
        }
        finally
        {
            previous?.MakeCurrent();
        }
        Emit(wrapped, outFile);
        return 0;
    }

    private int Validate(string[] args)
    {
        if (args.Length != 1) throw new ForgeException("validate takes one PATH (a level file or a folder of them)");
        var path = args[0];
        List<(string Name, string File)> files;
        if (File.Exists(path))
        {
            files = [(path, path)];
        }
        else if (Directory.Exists(path))
        {
            files = Directory.EnumerateFiles(path)
                .Where(IsLevelFileName)
                .Select(f => (Name: Path.GetFileName(f), File: f))
                .OrderBy(f => LevelNumber(f.Name) ?? int.MaxValue)
                .ThenBy(f => f.Name, StringComparer.Ordinal)
                .ToList();
            if (files.Count == 0) throw new ForgeException($"{path}: holds no level files (.txt, .json or without extension)");
        }
        else
        {
            throw new ForgeException($"{path}: no such file or folder");
        }

        var total = 0;
        var broken = 0;
        foreach (var (name, file) in files)
        {
            var problems = CheckFile(file);
            if (problems.Count == 0) continue;
            broken++;
            total += problems.Count;
            foreach (var problem in problems) output.WriteLine($"{name}: {problem}");
        }
        output.WriteLine(total == 0
            ? $"checked {Plural(files.Count, "level file")}: no problems"
            : $"checked {Plural(files.Count, "level file")}: {Plural(total, "problem")} in {Plural(broken, "file")}");
        return total == 0 ? 0 : 1;
    }

    /// <summary>The same reading as the game's loader, plus the faults only a file can have.</summary>
    private static List<LevelProblem> CheckFile(string file)
    {
        try
        {
            // Stop before reading a file that could never be a level.
            var length = new FileInfo(file).Length;
            if (length > 4L * LevelFile.MaxTextLength)
                return [new("", $"the file is {length} bytes, far more than any level (the limit is {LevelFile.MaxTextLength} characters)")];
            LevelFile.TryRead(File.ReadAllText(file), out _, out var problems);
            return problems;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [new("", $"cannot be read: {e.Message}")];
        }
    }

    private static bool IsLevelFileName(string file)
    {
        var name = Path.GetFileName(file);
        if (name.StartsWith('.')) return false;
        var ext = Path.GetExtension(name);
        return ext is "" or ".txt" or ".json";
    }

    private static int? LevelNumber(string name) =>
        int.TryParse(Path.GetFileNameWithoutExtension(name), out var n) ? n : null;

    private static (string File, string? Out) FileAndOutput(string[] args, string sub)
    {
        string? file = null, outFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "-o" or "--out")
            {
                if (++i >= args.Length) throw new ForgeException($"{sub}: -o needs a file name");
                outFile = args[i];
            }
            else if (file is null) file = args[i];
            else throw new ForgeException($"{sub} takes one FILE, got '{file}' and '{args[i]}'");
        }
        return (file ?? throw new ForgeException($"{sub} needs a FILE"), outFile);
    }

    private static string ReadText(string file)
    {
        try
        {
            var length = new FileInfo(file).Length;
            if (length > 4L * LevelFile.MaxTextLength)
                throw new ForgeException($"{file}: is {length} bytes, far more than any level");
            var text = StrictUtf8.GetString(File.ReadAllBytes(file));
            return text.TrimStart('\uFEFF');
        }
        catch (FileNotFoundException)
        {
            throw new ForgeException($"{file}: no such file");
        }
        catch (DecoderFallbackException)
        {
            throw new ForgeException($"{file}: is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ForgeException($"{file}: cannot be read: {e.Message}");
        }
    }

    private void Emit(string text, string? outFile)
    {
        if (outFile is null)
        {
            output.Write(text);
            if (!text.EndsWith('\n')) output.WriteLine();
            return;
        }
        // Through a temporary file, so a failed write never leaves half a level behind.
        var temp = outFile + ".tmp";
        try
        {
            File.WriteAllText(temp, text, StrictUtf8);
            File.Move(temp, outFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw new ForgeException($"{outFile}: cannot be written: {e.Message}");
        }
    }

    private static string Plural(int count, string noun) => count == 1 ? $"1 {noun}" : $"{count} {noun}s";

    private static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var ch in text) hash = (hash ^ ch) * 16777619u;
        return (int)hash;
    }
}
