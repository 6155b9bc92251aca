using System.Globalization;
using Moonpetal.Storage.Sqlite;

// A child process for the storage tests, which kill it at random moments.
//   write STORE START PREFIX PAUSE_MS
//                       writes keys (all starting with PREFIX) forever; "about I KEY KIND VALUE ;"
//                       before each write and "done I ;" after it returned, so the parent knows
//                       what must be on disk. It rests PAUSE_MS after each write: SQLite's busy
//                       wait polls, so a writer that never rests can starve another past its timeout.
//   hold-lock FOLDER    takes the folder's single-instance lock, says "held" or "refused",
//                       then waits for standard input to close.
// Every line ends with " ;" so the parent can tell a whole line from one cut by the kill.

Console.OutputEncoding = System.Text.Encoding.UTF8;
var output = Console.Out;
switch (args)
{
    case ["write", var path, var startText, var prefix, var pauseText]:
    {
        var start = long.Parse(startText, CultureInfo.InvariantCulture);
        var pause = int.Parse(pauseText, CultureInfo.InvariantCulture);
        using var store = new SqliteKeyValueStore(path);
        output.WriteLine(store.RecoveryNotice is null ? "open ;" : $"recovered {store.RecoveryNotice} ;");
        for (var i = start; i < start + 10_000_000; i++)
        {
            // Few keys, so most writes overwrite; "m" keys change type from write to write.
            var slot = i % 23;
            var (key, kind) = (i % 4) switch
            {
                0 => ($"{prefix}n{slot}", "int"),
                1 => ($"{prefix}f{slot}", "float"),
                2 => ($"{prefix}t{slot}", "text"),
                _ => ($"{prefix}m{slot % 3}", (i / 4 % 3) switch { 0 => "int", 1 => "float", _ => "text" }),
            };
            var value = kind switch
            {
                "int" => ((int)(i * 7919 % int.MaxValue) * (i % 2 == 0 ? 1 : -1)).ToString(CultureInfo.InvariantCulture),
                "float" => ((float)(i / 3.0)).ToString("R", CultureInfo.InvariantCulture),
                _ => $"värde-{i}-✓",
            };
            output.WriteLine($"about {i} {key} {kind} {value} ;");
            switch (kind)
            {
                case "int": store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
                case "float": store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
                default: store.SetString(key, value); break;
            }
            output.WriteLine($"done {i} ;");
            if (pause > 0) Thread.Sleep(pause);
        }
        return 0;
    }
    case ["hold-lock", var folder]:
    {
        using var held = SingleInstanceLock.TryAcquire(folder);
        output.WriteLine(held is null ? "refused ;" : "held ;");
        Console.In.ReadToEnd();
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: CrashWriter write STORE START PREFIX PAUSE_MS | hold-lock FOLDER");
        return 2;
}
