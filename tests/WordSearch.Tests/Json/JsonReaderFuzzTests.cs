/*
 * Feeds generated JSON texts to the parsers of JToken, JObject and JArray and checks what they
 * accept, how they refuse and whether the written form reads back. Each test owns a seeded Rng and
 * hands it down through the generators: Document builds a well-formed text, while Mutate,
 * Truncate, Soup and DeepNesting give damaged or extreme ones. The order of draws is part of a
 * case's identity, so one more or one fewer draw in a generator changes the texts that follow it
 * in the run.
 */
using System.Text;
using VPlugin.Data.Json;

namespace WordSearch.Tests.Json;

/// <summary>
/// Randomised texts against the reader: well-formed documents (with comments, single quotes and
/// escapes), mutations of them and random character soup. The reader may accept or reject a text,
/// but must reject it only with <see cref="JsonException"/>; the defaulting parsers never raise.
/// Every run uses the same seeds, so a failure names a text that can be replayed.
/// </summary>
public class JsonReaderFuzzTests
{
    /// <summary>
    /// Soup and Mutate pick single UTF-16 units from here, so the two halves of the surrogate pair
    /// turn up apart as well as together. The letters suffice to spell true, false and null, and
    /// the quotes, slashes and star can open strings and comments that are not closed.
    /// </summary>
    private const string Alphabet = "{}[],:\"'\\/*-+.eE0123456789tfnulrsax \n\r\t\u00e9\u4e2d\ud83d\ude00\u0001";

    /// <summary>SplitMix64: small, fast and the same on every platform.</summary>
    private sealed class Rng
    {
        private ulong _state;

        public Rng(ulong seed)
        {
            _state = seed;
        }

        public ulong NextULong()
        {
            // The state moves on by a constant and the mixed value is not fed back into it, so the
            // sequence depends on the seed alone. Sum and products must wrap modulo 2^64; in a
            // checked context they would raise an overflow.
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>
        /// Gives 0 to max - 1. A max of 0 divides by zero, which is why Mutate tests for an empty
        /// builder before it draws a position.
        /// </summary>
        public int Next(int max) => (int)(NextULong() % (ulong)max);

        public bool Chance(int percent) => Next(100) < percent;

        public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];
    }

    [Fact]
    public void Well_formed_texts_parse_and_their_written_form_is_stable()
    {
        var rng = new Rng(20240601);
        for (int i = 0; i < 3000; i++)
        {
            string text = Document(rng);
            JToken? parsed = ParseOrFail(text, i);
            // ParseOrFail turns a JsonException into null, so this line is what makes the refusal
            // of a well-formed text a failure.
            Assert.True(parsed is not null, $"case {i}: a well-formed text gave no node: {text}");

            string compact = parsed!.ToString();
            string again = JToken.Parse(compact)!.ToString();
            Assert.True(compact == again, $"case {i}: written form changed on re-reading:\n{compact}\n{again}");
            Assert.Equal(compact, JToken.Parse(parsed.ToFormatString())!.ToString());
        }
    }

    [Fact]
    public void Malformed_texts_only_raise_JsonException()
    {
        var rng = new Rng(77);
        for (int i = 0; i < 20000; i++)
        {
            string text = rng.Next(10) switch
            {
                < 6 => Mutate(rng, Document(rng)),
                < 8 => Soup(rng, 1 + rng.Next(40)),
                < 9 => Truncate(rng, Document(rng)),
                _ => DeepNesting(rng),
            };
            JToken? parsed = ParseOrFail(text, i);
            if (parsed is not null)
            {
                // Whatever the reader accepts, the writer can write and the reader reads back.
                Assert.NotNull(JToken.Parse(parsed.ToString()));
            }
        }
    }

    [Fact]
    public void Defaulting_parsers_never_raise()
    {
        var rng = new Rng(4242);
        var fallback = new JObject();
        for (int i = 0; i < 5000; i++)
        {
            string text = rng.Chance(50) ? Mutate(rng, Document(rng)) : Soup(rng, rng.Next(30));
            JToken? token = JToken.OptParse(text, fallback);
            JObject obj = JObject.OptParse(text);
            JArray array = JArray.OptParse(text);
            Assert.True(token is null || token == fallback || token.IsObject || token.IsArray, $"case {i}: {text}");
            // An object with members may come back only where the general parser saw an object
            // too; an empty one also stands for a refused text, so it proves nothing here.
            Assert.True(obj.Count == 0 || token is JObject, $"case {i}: {text}");
            Assert.True(array.Count == 0 || token is JArray, $"case {i}: {text}");
        }
    }

    /// <summary>
    /// Null covers two outcomes, a text refused with JsonException and one that holds no value.
    /// Another exception type fails the test with the case index and the text, but a stack overflow
    /// can't be caught and would end the whole test run.
    /// </summary>
    private static JToken? ParseOrFail(string text, int index)
    {
        try
        {
            return JToken.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (Exception e)
        {
            Assert.Fail($"case {index}: {e.GetType().Name} escaped the reader ({e.Message}) for the text:\n{Printable(text)}");
            return null;
        }
    }

    private static string Printable(string text)
    {
        var builder = new StringBuilder();
        foreach (char c in text.Length > 400 ? text[..400] + "..." : text)
            builder.Append(c < 0x20 || c > 0x7E ? $"\\u{(int)c:X4}" : c.ToString());
        return builder.ToString();
    }

    // ----- generators -----

    private static string Document(Rng rng)
    {
        var builder = new StringBuilder();
        Gap(rng, builder);
        if (rng.Chance(50))
            Object(rng, builder, 0);
        else
            Array(rng, builder, 0);
        Gap(rng, builder);
        return builder.ToString();
    }

    private static void Value(Rng rng, StringBuilder builder, int depth)
    {
        // From depth 5 the roll stops at 6, which leaves out the two container cases and ends the
        // recursion. The root has depth 0, so at most six containers lie inside one another.
        int roll = rng.Next(depth >= 5 ? 7 : 9);
        switch (roll)
        {
            case 0: builder.Append("true"); break;
            case 1: builder.Append("false"); break;
            case 2: builder.Append("null"); break;
            case 3: case 4: Number(rng, builder); break;
            case 5: case 6: String(rng, builder); break;
            case 7: Object(rng, builder, depth + 1); break;
            default: Array(rng, builder, depth + 1); break;
        }
    }

    /// <summary>
    /// Names are drawn freely and may repeat within an object, which the reader has to accept. The
    /// depth goes on unchanged, as Value adds the one for a nested container.
    /// </summary>
    private static void Object(Rng rng, StringBuilder builder, int depth)
    {
        builder.Append('{');
        int count = rng.Next(5);
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                builder.Append(',');
            Gap(rng, builder);
            String(rng, builder);
            Gap(rng, builder);
            builder.Append(':');
            Gap(rng, builder);
            Value(rng, builder, depth);
            Gap(rng, builder);
        }
        builder.Append('}');
    }

    private static void Array(Rng rng, StringBuilder builder, int depth)
    {
        builder.Append('[');
        int count = rng.Next(5);
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                builder.Append(',');
            Gap(rng, builder);
            Value(rng, builder, depth);
            Gap(rng, builder);
        }
        builder.Append(']');
    }

    /// <summary>
    /// The line comment carries its own line feed; without it the comment would swallow the token
    /// that follows.
    /// </summary>
    private static readonly string[] Gaps = { "", "", "", " ", "\n", "\t", "\r\n  ", "/* c */", "// line\n", " /**/ " };

    private static void Gap(Rng rng, StringBuilder builder) => builder.Append(rng.Pick(Gaps));

    private static void Number(Rng rng, StringBuilder builder)
    {
        if (rng.Chance(10))
            builder.Append('-');
        if (rng.Chance(20))
        {
            builder.Append('0');
        }
        else
        {
            builder.Append((char)('1' + rng.Next(9)));
            // At most 17 digits follow the first, so an integer has 18 at the most and stays below
            // the 19 digits of the largest long; one beyond that range would be refused.
            int digits = rng.Next(rng.Chance(20) ? 18 : 8);
            for (int i = 0; i < digits; i++)
                builder.Append((char)('0' + rng.Next(10)));
        }
        if (rng.Chance(40))
        {
            builder.Append('.');
            int digits = 1 + rng.Next(12);
            for (int i = 0; i < digits; i++)
                builder.Append((char)('0' + rng.Next(10)));
        }
        if (rng.Chance(20))
        {
            builder.Append(rng.Chance(50) ? 'e' : 'E');
            // A positive exponent stays small enough for a double; texts beyond that range are rejected.
            bool negative = rng.Chance(50);
            if (negative)
                builder.Append('-');
            else if (rng.Chance(30))
                builder.Append('+');
            // Eighteen digits with the exponent 279 stay below 1e297, inside the range of a
            // double. Negative exponents reach 339, where the value may sink to zero and must
            // still be accepted.
            builder.Append(rng.Next(rng.Chance(10) ? (negative ? 340 : 280) : 40));
        }
    }

    private static readonly string[] Pieces =
    {
        "a", "word", " ", "\u00e9", "\u4e2d", "\ud83d\ude00", "\\n", "\\t", "\\\\", "\\/", "\\b", "\\f", "\\r",
        "\\u0041", "\\u00e9", "\\uD83D\\uDE00", "\\u0000", "/", "*", "'", "\"",
    };

    private static void String(Rng rng, StringBuilder builder)
    {
        char quote = rng.Chance(25) ? '\'' : '"';
        builder.Append(quote);
        int count = rng.Next(6);
        for (int i = 0; i < count; i++)
        {
            string piece = rng.Pick(Pieces);
            // A quote equal to the delimiter needs a backslash or it would end the string; the
            // other kind stays bare. Longer pieces bring their own backslash.
            if (piece.Length == 1 && piece[0] == quote)
                piece = "\\" + piece;
            builder.Append(piece);
        }
        builder.Append(quote);
    }

    private static string Mutate(Rng rng, string text)
    {
        var builder = new StringBuilder(text);
        int mutations = 1 + rng.Next(4);
        for (int m = 0; m < mutations; m++)
        {
            int at = builder.Length == 0 ? 0 : rng.Next(builder.Length);
            switch (rng.Next(5))
            {
                case 0:
                    if (builder.Length > 0)
                        builder.Remove(at, 1);
                    break;
                case 1:
                    builder.Insert(at, Alphabet[rng.Next(Alphabet.Length)]);
                    break;
                case 2:
                    if (builder.Length > 0)
                        builder[at] = Alphabet[rng.Next(Alphabet.Length)];
                    break;
                case 3:
                {
                    // Repeats up to 11 characters in place, cut off at the end of the text: with
                    // at 1 and length 2, [1,2] becomes [1,1,2].
                    int length = Math.Min(builder.Length - at, rng.Next(12));
                    builder.Insert(at, builder.ToString(at, length));
                    break;
                }
                default:
                {
                    int other = builder.Length == 0 ? 0 : rng.Next(builder.Length);
                    if (builder.Length > 0)
                        (builder[at], builder[other]) = (builder[other], builder[at]);
                    break;
                }
            }
        }
        return builder.ToString();
    }

    private static string Truncate(Rng rng, string text) => text[..rng.Next(text.Length + 1)];

    private static string Soup(Rng rng, int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++)
            chars[i] = Alphabet[rng.Next(Alphabet.Length)];
        return new string(chars);
    }

    private static string DeepNesting(Rng rng)
    {
        string[] openers = { "[", "{\"k\":", "['x',", "{'a':[" };
        // Counts openers, not levels: the last opener opens two, so 50000 of them make 100000
        // levels. A reader that recursed without a limit would exhaust the stack.
        int depth = rng.Pick(new[] { 10, 500, 600, 5000, 50000 });
        var builder = new StringBuilder();
        string opener = rng.Pick(openers);
        for (int i = 0; i < depth; i++)
            builder.Append(opener);
        builder.Append(rng.Chance(50) ? "1" : Soup(rng, 5));
        if (rng.Chance(50))
        {
            string closer = opener switch { "[" => "]", "{\"k\":" => "}", "['x'," => "]", _ => "]}" };
            for (int i = 0; i < depth; i++)
                builder.Append(closer);
        }
        return builder.ToString();
    }
}
