using FsCheck;
using FsCheck.Fluent;

namespace Parapet.Tests.Shared;

/// <summary>
/// Generators of damaged input for the readers of outside data: a good file with a few edits
/// (spans cut, JSON fragments and odd characters put in, the end cut off), or plain random text.
/// Runs are few and inputs small, so every property checks in well under a second or two.
/// </summary>
public static class Mutations
{
    /// <summary>Fragments that break JSON in the ways files really break: structure, escapes, numbers out of range, lone surrogates, nulls.</summary>
    static readonly string[] Fragments =
    [
        "{", "}", "[", "]", "\"", ":", ",", "\\", "\\u", "\\ud800", "\ud800", "\udc00", "\0", "\n", " ", "null", "true",
        "-", "1e39", "-1e39", "3000000000", "-2147483649", "1.5", "NaN", "\"x\"", "{}", "[]", "é", "\uFEFF", "//", "/*",
        "\"\":", "[[[[[[[[", "{\"a\":", "0x10", "\u2028",
    ];

    readonly record struct Edit(int At, int Cut, string Insert);

    static readonly Gen<string> Inserts = Gen.OneOf(
        Gen.Elements(Fragments),
        ArbMap.Default.GeneratorFor<string>().Select(s => s is null ? "" : s.Length > 12 ? s[..12] : s));

    static readonly Gen<Edit> Edits =
        from at in Gen.Choose(0, 1 << 20)
        from cut in Gen.Frequency((3, Gen.Constant(0)), (2, Gen.Choose(1, 6)), (1, Gen.Choose(7, 200)))
        from insert in Gen.Frequency((1, Gen.Constant("")), (3, Inserts))
        select new Edit(at, cut, insert);

    /// <summary>One of <paramref name="seeds"/> with one to four edits, sometimes cut short; or random text.</summary>
    public static Arbitrary<string> Of(params string[] seeds)
    {
        var mutated =
            from seed in Gen.Elements(seeds)
            from count in Gen.Choose(1, 4)
            from edits in Gen.ArrayOf(Edits, count)
            from truncate in Gen.Frequency((5, Gen.Constant(-1)), (1, Gen.Choose(0, 1 << 20)))
            select Apply(seed, edits, truncate);
        var random = ArbMap.Default.GeneratorFor<string>().Select(s => s ?? "");
        return Gen.Frequency((6, mutated), (1, random)).ToArbitrary();
    }

    /// <summary>Bytes of one of <paramref name="seeds"/> with a few bytes changed, a span cut out or the end cut off.</summary>
    public static Arbitrary<byte[]> OfBytes(params byte[][] seeds)
    {
        var edit =
            from at in Gen.Choose(0, 1 << 20)
            from kind in Gen.Choose(0, 3)
            from value in Gen.Choose(0, 255)
            from length in Gen.Choose(1, 64)
            select (at, kind, (byte)value, length);
        return (from seed in Gen.Elements(seeds)
                from count in Gen.Choose(1, 4)
                from edits in Gen.ArrayOf(edit, count)
                select ApplyBytes(seed, edits)).ToArbitrary();
    }

    static string Apply(string seed, Edit[] edits, int truncate)
    {
        string text = seed;
        foreach (var e in edits)
        {
            int at = e.At % (text.Length + 1);
            int cut = Math.Min(e.Cut, text.Length - at);
            text = text[..at] + e.Insert + text[(at + cut)..];
        }
        return truncate >= 0 ? text[..(truncate % (text.Length + 1))] : text;
    }

    static byte[] ApplyBytes(byte[] seed, (int At, int Kind, byte Value, int Length)[] edits)
    {
        var bytes = new List<byte>(seed);
        foreach (var (at0, kind, value, length) in edits)
        {
            if (bytes.Count == 0)
            {
                break;
            }
            int at = at0 % bytes.Count;
            switch (kind)
            {
                case 0:
                    bytes[at] = value;
                    break;
                case 1:
                    bytes[at] ^= (byte)(1 << (value % 8));
                    break;
                case 2:
                    bytes.RemoveRange(at, Math.Min(length, bytes.Count - at));
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary><paramref name="text"/> as it reads back from a UTF-8 file: a lone surrogate comes back as the replacement character.</summary>
    public static string AsFileText(string text) => System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes <paramref name="text"/> as UTF-8, a lone surrogate becoming the replacement character as any editor would save it.</summary>
    public static void Write(string path, string text) => File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Checks <paramref name="property"/> on <paramref name="runs"/> inputs from <paramref name="inputs"/>
    /// (a fixed seed, so a failure repeats); a reader that hangs fails the test instead of stalling the suite.
    /// </summary>
    public static void Check<T>(Arbitrary<T> inputs, Action<T> property, int runs = 150)
    {
        var config = Config.QuickThrowOnFailure.WithMaxTest(runs).WithEndSize(40).WithReplay(1234, 5679);
        var check = Task.Run(() => Prop.ForAll(inputs, property).Check(config));
        if (!check.Wait(TimeSpan.FromSeconds(60)))
        {
            Assert.Fail("The reader did not finish within a minute on damaged input.");
        }
        check.GetAwaiter().GetResult();
    }
}
