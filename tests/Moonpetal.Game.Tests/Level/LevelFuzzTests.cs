/*
 * Takes the decrypted JSON of the twenty shipped levels, damages one spot by a random recipe and
 * requires LoadLevel to accept the result or refuse it cleanly. Cases draws the level, damage,
 * place and variant; Case.Bytes turns them into file bytes, and the property serves those bytes as
 * level 3 from memory. Randomness inside a case is seeded from the case's own values, so a
 * reported failure can be built again from its label. The class runs in the timed collection
 * because it measures elapsed time.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Randomness;
using Moonpetal.Engine.Resources;
using Moonpetal.Game.Level;
using Envelope = Moonpetal.Game.Level.Cryptor.SimpleEncryptDecrypt;

namespace Moonpetal.Game.Tests.Level;

/// <summary>Damaged copies of the shipped levels, read as the game reads a level file.</summary>
[Collection(TimedTests.Name)]
public partial class LevelFuzzTests
{
    private static readonly FileContentSource Shipped = new(FileContentSource.FindContentRoot());

    // Plain JSON of every shipped level; the wrapped form is made again per case.
    private static readonly string[] Plain = [.. Enumerable.Range(1, 20).Select(n => Envelope.Decrypt(Shipped.ReadText($"Data/Levels/{n}")!))];

    /// <summary>
    /// FlipBits and Truncate hit the finished text, wrapped or plain. HugeNumber, WrongType,
    /// DeepNesting and DuplicateKey edit the JSON first, so with Wrapped set the damage sits inside
    /// an intact envelope. BrokenEnvelope wraps whatever Wrapped says.
    /// </summary>
    public enum Damage { FlipBits, Truncate, HugeNumber, WrongType, DeepNesting, DuplicateKey, BrokenEnvelope }

    /// <summary>One damaged file: which level, what damage, where (a share of the text) and which variant.</summary>
    public sealed record Case(int Level, Damage Damage, int At, int Variant, bool Wrapped)
    {
        public byte[] Bytes()
        {
            // Level is an index from 0, so 0 stands for shipped level 1.
            var json = Plain[Level];
            var random = new Random(At ^ Variant);
            string text;
            switch (Damage)
            {
                case Damage.FlipBits:
                {
                    var bytes = Encoding.UTF8.GetBytes(Wrapped ? Wrap(json) : json);
                    // Flips one to eight bits: Variant 10 gives 10 % 8 = 2 and so three flips. The
                    // bytes are returned as they are, because the result need not be valid UTF-8
                    // any more.
                    for (var i = 0; i <= Variant % 8; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    return bytes;
                }
                case Damage.Truncate:
                    text = Wrapped ? Wrap(json) : json;
                    return Encoding.UTF8.GetBytes(text[..Place(text.Length)]);
                case Damage.HugeNumber:
                    text = AtNumber(json, ["2147483647", "-2147483648", "2147483648", "99999999999999999999999", "1e400", "-1", "1.5", "-0"]);
                    break;
                case Damage.WrongType:
                    text = AtNumber(json, ["\"7\"", "null", "true", "[]", "{}", "[1, 2]", "{\"r\": 1}", "\"\\uD800\""]);
                    break;
                case Damage.DeepNesting:
                {
                    var depth = (int[])[3, 4, 10, 50, 5000];
                    var d = depth[Variant % depth.Length];
                    // With d = 3 the number becomes [[[1]]] or three nested objects around 1.
                    text = AtNumber(json, [new string('[', d) + "1" + new string(']', d), string.Concat(Enumerable.Repeat("{\"a\": ", d)) + "1" + new string('}', d)]);
                    break;
                }
                case Damage.DuplicateKey:
                {
                    var keys = Key().Matches(json);
                    var key = keys[Place(keys.Count)];
                    // The copy goes in front of the key, so "c": 5 turns into "c": 1, "c": 5.
                    text = json.Insert(key.Index, key.Value + " 1, ");
                    break;
                }
                default:
                    return Encoding.UTF8.GetBytes(BreakEnvelope(Wrap(json), random));
            }
            return Encoding.UTF8.GetBytes(Wrapped ? Wrap(text) : text);
        }

        /// <summary>
        /// Scales At to an index below length; the long product cannot overflow. For length 20, At
        /// = 1073741823 gives 9. At must stay under int.MaxValue, or the result would equal length.
        /// </summary>
        private int Place(int length) => (int)((long)At * length / int.MaxValue);

        /// <summary>Replaces the value of one numeric key; keys are picked by name first, so rare keys ("startAtRow") are hit as often as "c".</summary>
        private string AtNumber(string json, string[] replacements)
        {
            var byKey = NumberValue().Matches(json).GroupBy(m => m.Groups[1].Value).ToArray();
            var occurrences = byKey[Variant % byKey.Length].ToArray();
            var number = occurrences[Place(occurrences.Length)].Groups[2];
            // The remainder chose the key, so the quotient chooses the replacement and the two
            // vary independently. With 7 keys and 8 replacements, Variant 23 takes key 2 and
            // replacement 3.
            return json[..number.Index] + replacements[Variant / byKey.Length % replacements.Length] + json[(number.Index + number.Length)..];
        }

        private string BreakEnvelope(string wrapped, Random random)
        {
            // Starts at 5, so the edits made at this place leave the first five characters alone.
            var at = 5 + Place(wrapped.Length - 5);
            return (Variant % 6) switch
            {
                0 => wrapped.Remove(Math.Min(at, wrapped.Length - 1), 1),
                1 => wrapped.Insert(at, "!"),
                2 => wrapped + "=",
                3 => wrapped.TrimEnd('=') + "===",
                4 => wrapped[..3] + wrapped[5..],
                _ => wrapped[..at] + (char)('A' + random.Next(26)) + wrapped[Math.Min(at + 1, wrapped.Length)..],
            };
        }

        private string Wrap(string text) => Envelope.Encrypt(text, new RandomSource(Variant));
    }

    [GeneratedRegex("\"([A-Za-z0-9]+)\": *(-?[0-9]+)")]
    private static partial Regex NumberValue();

    [GeneratedRegex("\"[A-Za-z0-9]+\":")]
    private static partial Regex Key();

    private static Gen<Case> Cases() =>
        from level in Gen.Choose(0, Plain.Length - 1)
        from damage in Gen.Elements(Enum.GetValues<Damage>())
        from at in Gen.Choose(0, int.MaxValue - 1)
        from variant in Gen.Choose(0, 999)
        from wrapped in Gen.Elements(true, false)
        select new Case(level, damage, at, variant, wrapped);

    [Property(MaxTest = 3000)]
    public Property A_damaged_level_loads_or_is_refused_with_a_declared_fault_in_one_line_within_a_second() =>
        Prop.ForAll(Cases().ToArbitrary(), damaged =>
        {
            var bytes = damaged.Bytes();
            // LevelData is given no source of its own; it finds the content through the host
            // created here, so the host must come first. It is also built before the clock starts,
            // which leaves only the load in the measured time.
            _ = new GameHost(new HostOptions { Content = new MemoryContentSource().AddText("Data/Levels/3", bytes) });
            var clock = Stopwatch.StartNew();

            var result = new LevelData().LoadLevel(3);

            var quick = clock.Elapsed < TimeSpan.FromSeconds(1);
            // Success is enough by itself. A refusal needs a named fault other than None and a
            // single line that starts with the level number asked for.
            var declared = result.Succeeded
                || (result.Fault != LevelFault.None && Enum.IsDefined(result.Fault)
                    && result.Message.StartsWith("Level 3: ", StringComparison.Ordinal) && !result.Message.Contains('\n'));
            return (quick && declared).Label($"{damaged}: {result.Message} in {clock.Elapsed}");
        });
}
