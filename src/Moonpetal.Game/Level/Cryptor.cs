using System.Diagnostics.CodeAnalysis;
using System.Text;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Randomness;

namespace Moonpetal.Game.Level;

/// <summary>Text envelopes of the game's data files.</summary>
public static class Cryptor
{
    /// <summary>
    /// The light envelope of level files: a marker, five filler characters, the Base64 body without
    /// its padding, the same filler again, then the padding. It hides a level from a casual glance;
    /// it is not protection.
    /// </summary>
    public static class SimpleEncryptDecrypt
    {
        public const string tempTextBegin = "foZph";
        public const int tempTextEndLength = 5;
        /// <summary>53 distinct letters and digits; filler is drawn from all but the last.</summary>
        public const string tempTextList = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQ";
        /// <summary>Extra Base64 passes over the body.</summary>
        public static readonly int deep = 0;

        /// <summary>
        /// The filler generator of the current host, made on its first use there. It is seeded from
        /// the host's seed, so a seeded run wraps the same way every time, and it leaves the game's
        /// own random sequence untouched.
        /// </summary>
        public static RandomSource rnd =>
            GameHost.Current.Services.GetOrCreate(static () => new FillerRandom(GameHost.Current.Random.Seed)).source;

        private sealed class FillerRandom(int hostSeed)
        {
            public readonly RandomSource source = new(unchecked(hostSeed * 31 + 0x5EED));
        }

        // Strict both ways: a corrupted body must fail, not turn into replacement characters.
        private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        private const int HeadLength = 5 + tempTextEndLength;

        /// <summary>Wraps, with filler from the current host's <see cref="rnd"/>.</summary>
        public static string Encrypt(string text) => Encrypt(text, rnd);

        /// <summary>Wraps, with filler drawn from <paramref name="random"/>.</summary>
        public static string Encrypt(string text, RandomSource random)
        {
            var b = Convert.ToBase64String(Utf8.GetBytes(text));
            Span<char> filler = stackalloc char[tempTextEndLength];
            for (var i = 0; i < filler.Length; i++) filler[i] = tempTextList[random.Range(0, tempTextList.Length - 1)];
            var f = new string(filler);
            var totalEqual = GetTotalEqualAtEnd(b);
            b = RemoveEqualAtEnd(b, totalEqual);
            var body = Encrypt2(b + f);
            return AppendEqualAtEnd(tempTextBegin + f + body, totalEqual);
        }

        /// <summary>Unwraps; a text without the marker is returned as it is.</summary>
        /// <exception cref="FormatException">The text carries the marker but cannot be unwrapped.</exception>
        public static string Decrypt(string encodedText) =>
            TryDecrypt(encodedText, out var text, out var error) ? text : throw new FormatException(error);

        /// <summary>Unwraps without throwing; <paramref name="error"/> says why a text cannot be unwrapped.</summary>
        public static bool TryDecrypt(string encodedText, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? error)
        {
            text = null;
            error = null;
            if (!HasEncrypt(encodedText))
            {
                text = encodedText;
                return true;
            }
            // A wrapped text never ends in white space; forgive the newline an editor or a shell adds.
            var wrapped = encodedText.TrimEnd();
            var totalEqual = GetTotalEqualAtEnd(wrapped);
            wrapped = RemoveEqualAtEnd(wrapped, totalEqual);
            if (totalEqual > 2)
            {
                error = $"the wrapped text ends in {totalEqual} \"=\"; Base64 pads with at most 2";
                return false;
            }
            if (wrapped.Length < HeadLength + tempTextEndLength)
            {
                error = $"the wrapped text is too short: {wrapped.Length} characters before its padding, at least {HeadLength + tempTextEndLength} needed";
                return false;
            }
            string s;
            try
            {
                s = Decrypt2(wrapped[HeadLength..]);
            }
            catch (Exception e) when (e is FormatException or DecoderFallbackException)
            {
                error = "the wrapped body is not valid Base64";
                return false;
            }
            if (s.Length < tempTextEndLength)
            {
                error = "the wrapped body is too short";
                return false;
            }
            var b64 = AppendEqualAtEnd(s[..^tempTextEndLength], totalEqual);
            var bytes = new byte[b64.Length / 4 * 3 + 3];
            if (!Convert.TryFromBase64String(b64, bytes, out var written))
            {
                error = "the wrapped body is not valid Base64 (a character is missing, extra or out of the Base64 alphabet)";
                return false;
            }
            try
            {
                text = Utf8.GetString(bytes, 0, written);
                return true;
            }
            catch (DecoderFallbackException)
            {
                error = "the unwrapped bytes are not UTF-8 text";
                return false;
            }
        }

        public static bool HasEncrypt(string encodedText) =>
            encodedText.StartsWith(tempTextBegin, StringComparison.Ordinal);

        public static int GetTotalEqualAtEnd(string text)
        {
            var count = 0;
            for (var i = text.Length - 1; i >= 0 && text[i] == '='; i--) count++;
            return count;
        }

        /// <summary>Drops <paramref name="totalEqual"/> characters from the end when it is above 0.</summary>
        public static string RemoveEqualAtEnd(string text, int totalEqual) =>
            totalEqual > 0 ? text[..^Math.Min(totalEqual, text.Length)] : text;

        public static string AppendEqualAtEnd(string text, int totalEqual) =>
            totalEqual > 0 ? text + new string('=', totalEqual) : text;

        /// <summary>The <see cref="deep"/> extra Base64 passes over the body.</summary>
        public static string Encrypt2(string text)
        {
            for (var i = 0; i < deep; i++) text = Convert.ToBase64String(Utf8.GetBytes(text));
            return text;
        }

        /// <summary>Undoes <see cref="Encrypt2"/>.</summary>
        public static string Decrypt2(string text)
        {
            for (var i = 0; i < deep; i++) text = Utf8.GetString(Convert.FromBase64String(text));
            return text;
        }
    }
}
