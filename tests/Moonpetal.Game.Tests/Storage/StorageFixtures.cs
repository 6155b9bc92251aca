using System.Diagnostics;
using Moonpetal.Engine.Storage;

namespace Moonpetal.Game.Tests.Storage;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "moonpetal-store-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

public static class StoreRead
{
    /// <summary>
    /// What a key holds, whatever its type: reading with two different defaults tells a stored
    /// value from an absent one. Null when the key holds nothing.
    /// </summary>
    public static object? Any(IKeyValueStore store, string key)
    {
        if (store.GetInt(key, 1) is var i && i == store.GetInt(key, 2)) return i;
        if (store.GetFloat(key, 1f) is var f && f.Equals(store.GetFloat(key, 2f))) return f;
        if (store.GetString(key, "\u0001") is var s && s == store.GetString(key, "\u0002")) return s;
        return null;
    }
}

/// <summary>The storage child process (tests/Moonpetal.Storage.CrashWriter), its output read line by line.</summary>
public sealed class StorageChild : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly Task reading;
    private readonly Task<string> errors;
    private readonly SemaphoreSlim lineArrived = new(0);

    private StorageChild(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(FindDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        // Read at once, so a talkative child never blocks on a full pipe.
        errors = process.StandardError.ReadToEndAsync();
        reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (lines) lines.Add(line);
                lineArrived.Release();
            }
        });
    }

    /// <summary>A writer of numbered keys that all begin with <paramref name="prefix"/>, resting <paramref name="pauseMs"/> after each.</summary>
    public static StorageChild Write(string storePath, long start, string prefix, int pauseMs = 0) =>
        new("write", storePath, start.ToString(System.Globalization.CultureInfo.InvariantCulture), prefix,
            pauseMs.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static StorageChild HoldLock(string folder) => new("hold-lock", folder);

    /// <summary>Waits until a whole line satisfies <paramref name="match"/>; false on time-out or exit.</summary>
    public bool WaitFor(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        var seen = 0;
        while (true)
        {
            lock (lines)
            {
                for (; seen < lines.Count; seen++)
                    if (match(lines[seen])) return true;
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !lineArrived.Wait(left)) return false;
        }
    }

    /// <summary>SIGKILL, then every line it had written before dying.</summary>
    /// <exception cref="InvalidOperationException">The child had already ended by itself.</exception>
    public IReadOnlyList<string> KillAndCollect()
    {
        // A writer that died of an error would otherwise pass for one that was killed.
        if (process.HasExited)
            throw new InvalidOperationException($"The storage child ended by itself (exit {process.ExitCode}): {ErrorText}");
        process.Kill();
        process.WaitForExit();
        reading.Wait(TimeSpan.FromSeconds(10));
        lock (lines) return lines.ToArray();
    }

    /// <summary>What the child wrote to standard error, once it has exited.</summary>
    public string ErrorText => process.HasExited && errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : "";

    /// <summary>Closes the child's standard input, which ends a lock holder.</summary>
    public void CloseInput() => process.StandardInput.Close();

    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    public void Dispose()
    {
        if (!process.HasExited) { process.Kill(); process.WaitForExit(); }
        process.Dispose();
    }

    private static string FindDll()
    {
        // The test output is tests/Moonpetal.Game.Tests/bin/CONFIG/TFM/; the child's lies beside it.
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        var tfm = testOutput.Name;
        var config = testOutput.Parent!.Name;
        var testsFolder = testOutput.Parent.Parent!.Parent!.Parent!.FullName;
        var dll = System.IO.Path.Combine(testsFolder, "Moonpetal.Storage.CrashWriter", "bin", config, tfm, "Moonpetal.Storage.CrashWriter.dll");
        if (!File.Exists(dll))
            throw new FileNotFoundException($"The storage child process was not built; expected {dll}.");
        return dll;
    }
}
