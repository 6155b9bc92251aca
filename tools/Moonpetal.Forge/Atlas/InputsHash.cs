using System.Security.Cryptography;
using System.Text;

namespace Moonpetal.Forge.Atlas;

/// <summary>
/// The hash a manifest records: the settings of the pipeline and the content (never the dates) of
/// every file that went into the pictures. Text files count with "\n" line ends, so a checkout that
/// converts line ends is not stale.
/// </summary>
public static class InputsHash
{
    public static string Compute(ArtProject project, string settings, IEnumerable<string> files)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(settings + "\n"));
        foreach (var file in files.Select(Path.GetFullPath).Distinct().OrderBy(project.Relative, StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(project.Relative(file) + "\n"));
            var bytes = File.ReadAllBytes(file);
            if (IsText(file)) bytes = NormaliseLineEnds(bytes);
            sha.AppendData(SHA256.HashData(bytes));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private static bool IsText(string file) => file.EndsWith(".svg", StringComparison.Ordinal) || file.EndsWith(".json", StringComparison.Ordinal);

    private static byte[] NormaliseLineEnds(byte[] bytes)
    {
        if (Array.IndexOf(bytes, (byte)'\r') < 0) return bytes;
        var result = new List<byte>(bytes.Length);
        for (var i = 0; i < bytes.Length; i++)
            if (!(bytes[i] == '\r' && i + 1 < bytes.Length && bytes[i + 1] == '\n')) result.Add(bytes[i]);
        return [.. result];
    }
}
